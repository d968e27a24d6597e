/*
 * Writes a bundle as a zip archive with a JSON header and one UTF-8 entry per script, then loads
 * it back. The header uses each script's key as both asset name and entry name, so the entries
 * must be created under those same keys.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using scenelib;

/// <summary>Writes script bundle files in the engine's bundle format: assets named after their script files.</summary>
internal static class TestBundles
{
    public static string Write(string path, string bundleName, IReadOnlyDictionary<string, string> scripts)
    {
        var header = new BundleHeader
        {
            Format = BundleFormat.Version,
            Name = bundleName,
            Assets = scripts.Keys.Select(n => new BundleAssetEntry { Name = n, Kind = AssetKind.Text, Entry = n }).ToList(),
        };
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Create mode fails if the file exists. The block closes the archive, which completes the
        // zip, before the path is returned.
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using (var s = zip.CreateEntry(BundleFormat.HeaderEntryName).Open())
                s.Write(JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
            foreach (var (name, text) in scripts)
                using (var s = zip.CreateEntry(name).Open())
                    s.Write(Encoding.UTF8.GetBytes(text));
        }
        return path;
    }

    /// <summary>
    /// Slashes become underscores in the file name only; the header keeps the bundle name
    /// unchanged.
    /// </summary>
    public static AssetBundle Load(string directory, string bundleName, IReadOnlyDictionary<string, string> scripts) =>
        AssetBundle.LoadFromFile(Write(Path.Combine(directory, bundleName.Replace('/', '_')), bundleName, scripts))
        ?? throw new InvalidOperationException("test bundle did not load");
}
