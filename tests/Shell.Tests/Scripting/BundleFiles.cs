/*
 * Creates a zip archive at the given path, holding a JSON header entry that lists the assets and
 * then one UTF-8 text entry per asset. The dictionary overload gives its assets a common kind and
 * passes them to the params overload, which does the writing.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using scenelib;

namespace Shell.Tests.Scripting;

/// <summary>Writes bundle files in the engine's bundle format.</summary>
internal static class BundleFiles
{
    public static string Write(string path, string bundleName, AssetKind kind, IReadOnlyDictionary<string, string> assets) =>
        Write(path, bundleName, assets.Select(a => (a.Key, kind, a.Value)).ToArray());

    /// <summary>A bundle of assets of different kinds, each given as its name, kind and text.</summary>
    public static string Write(string path, string bundleName, params (string Name, AssetKind Kind, string Text)[] assets)
    {
        var header = new BundleHeader
        {
            Format = BundleFormat.Version,
            Name = bundleName,
            Assets = assets.Select(a => new BundleAssetEntry { Name = a.Name, Kind = a.Kind, Entry = a.Name }).ToList(),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // ZipArchiveMode.Create refuses a file that already exists, while File.Delete ignores a
        // missing one, so a test may write the same path twice.
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // An archive in create mode allows one open entry at a time, so this stream is closed
        // before the next begins.
        using (var s = zip.CreateEntry(BundleFormat.HeaderEntryName).Open())
            s.Write(JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
        foreach (var (name, _, text) in assets)
            using (var s = zip.CreateEntry(name).Open())
                s.Write(Encoding.UTF8.GetBytes(text));
        return path;
    }
}
