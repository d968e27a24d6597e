using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text.Json;
using scenelib;

namespace Bundler;

/// <summary>
/// Writes bundle files byte for byte reproducibly: the header first, then entries in ordinal order, every entry with
/// the same fixed time stamp; already-compressed media are stored, everything else deflated.
/// </summary>
public static class BundleWriter
{
    /// <summary>The time stamp of every entry (zip time stamps cannot go below 1980).</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static readonly string[] StoredExtensions = [".png", ".jpg", ".jpeg", ".ogg", ".mp3"];

    public static BuiltFile Write(BundlePlan plan)
    {
        var header = new BundleHeader
        {
            Format = BundleFormat.Version,
            Name = plan.Name,
            Assets = plan.Assets.Select(a => new BundleAssetEntry { Name = a.Name, Kind = a.Kind, Entry = a.Entry, Sprites = a.Sprites }).ToList(),
        };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleFormat.HeaderEntryName, JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
            foreach (var asset in plan.Assets.OrderBy(a => a.Entry, StringComparer.Ordinal))
                Put(zip, asset.Entry, asset.Bytes);
        }
        return Describe(plan.Name, ms.ToArray());
    }

    public static BuiltFile Describe(string name, byte[] bytes) =>
        new(name, bytes, Convert.ToHexStringLower(MD5.HashData(bytes)), Crc32.HashToUInt32(bytes));

    private static void Put(ZipArchive zip, string entryName, byte[] bytes)
    {
        bool stored = StoredExtensions.Any(e => entryName.EndsWith(e, StringComparison.OrdinalIgnoreCase));
        var entry = zip.CreateEntry(entryName, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
