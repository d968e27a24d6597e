/*
 * Writes a zip with a JSON header entry that lists each asset under one shared kind, followed by
 * each asset's text in UTF-8 under its own name.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using scenelib;

namespace Shell.Tests.Scripting;

/// <summary>Writes bundle files in the engine's bundle format.</summary>
internal static class BundleFiles
{
    public static string Write(string path, string bundleName, AssetKind kind, IReadOnlyDictionary<string, string> assets)
    {
        var header = new BundleHeader
        {
            Format = BundleFormat.Version,
            Name = bundleName,
            Assets = assets.Keys.Select(n => new BundleAssetEntry { Name = n, Kind = kind, Entry = n }).ToList(),
        };
        // The folder must exist before File.Delete, which throws on an absent folder but not on an
        // absent file. The old file has to go because ZipArchiveMode.Create refuses an existing
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Delete(path);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var s = zip.CreateEntry(BundleFormat.HeaderEntryName).Open())
            s.Write(JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
        foreach (var (name, text) in assets)
            using (var s = zip.CreateEntry(name).Open())
                s.Write(Encoding.UTF8.GetBytes(text));
        return path;
    }
}
