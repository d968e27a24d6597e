using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using scenelib;
using scenelib.Rendering;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// Writes one game's folder under the data root the way the bundler lays it out: bundles of text assets or sprite
/// sheets, and the manifest bundle "Android{id}" listing them with their hashes and direct dependencies.
/// </summary>
internal sealed class GameFolder(string folder, int gameID)
{
    private readonly List<ManifestBundleEntry> _entries = new();

    public string Folder { get; } = folder;

    public string File(string path) => Path.Combine(Folder, path);

    /// <summary>A bundle of text assets, each holding its own name.</summary>
    public GameFolder Texts(string path, string[] assets, params string[] dependencies) =>
        Bundle(path, dependencies, assets.Select(a => (new BundleAssetEntry { Name = a, Kind = AssetKind.Text, Entry = a + ".txt" }, Encoding.UTF8.GetBytes(a))));

    /// <summary>A bundle with one 8x8 image <paramref name="sheet"/> cut into <paramref name="sprites"/> sprites of 2x2.</summary>
    public GameFolder Sheet(string path, string sheet, int sprites, params string[] dependencies)
    {
        var cut = Enumerable.Range(0, sprites).Select(i => new SpriteEntry { Name = sheet + "_" + i, Rect = [i % 4 * 2, i / 4 * 2, 2, 2] }).ToList();
        var png = PngEncoder.Encode(new byte[8 * 8 * 4], 8, 8);
        return Bundle(path, dependencies, [(new BundleAssetEntry { Name = sheet, Kind = AssetKind.Image, Entry = sheet + ".png", Sprites = cut }, png)]);
    }

    /// <summary>A bundle of <paramref name="count"/> separate images "image0", "image1", ... of <paramref name="size"/> pixels square.</summary>
    public GameFolder Images(string path, int count, int size) =>
        Bundle(path, [], Enumerable.Range(0, count).Select(i => (new BundleAssetEntry { Name = "image" + i, Kind = AssetKind.Image, Entry = $"image{i}.png" }, Png(size, i))));

    /// <summary>A square PNG with a pattern that differs per <paramref name="seed"/>.</summary>
    public static byte[] Png(int size, int seed)
    {
        var rgba = new byte[size * size * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + seed * 13 + i / (size * 4));
        return PngEncoder.Encode(rgba, size, size);
    }

    public GameFolder Bundle(string path, string[] dependencies, IEnumerable<(BundleAssetEntry Asset, byte[] Bytes)> assets)
    {
        var bytes = Archive(path, assets.ToList());
        Directory.CreateDirectory(Path.GetDirectoryName(File(path))!);
        System.IO.File.WriteAllBytes(File(path), bytes);
        _entries.RemoveAll(e => e.Name == path);
        _entries.Add(new ManifestBundleEntry { Name = path, Hash = Convert.ToHexStringLower(MD5.HashData(bytes)), Dependencies = dependencies.ToList() });
        return this;
    }

    /// <summary>Writes the manifest bundle of everything added so far.</summary>
    public GameFolder Manifest()
    {
        var manifest = JsonSerializer.SerializeToUtf8Bytes(new ManifestDocument { Bundles = _entries }, BundleFormat.JsonOptions);
        var name = BundleNames.ManifestName(gameID);
        System.IO.File.WriteAllBytes(File(name), Archive(name,
            [(new BundleAssetEntry { Name = BundleFormat.ManifestAssetName, Kind = AssetKind.Manifest, Entry = "manifest.json" }, manifest)]));
        return this;
    }

    public static uint Crc(string file) => System.IO.Hashing.Crc32.HashToUInt32(System.IO.File.ReadAllBytes(file));

    private byte[] Archive(string name, List<(BundleAssetEntry Asset, byte[] Bytes)> assets)
    {
        var header = new BundleHeader { Format = BundleFormat.Version, Name = name, Assets = assets.Select(a => a.Asset).ToList() };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleFormat.HeaderEntryName, JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
            foreach (var (asset, bytes) in assets) Put(zip, asset.Entry, bytes);
        }
        return ms.ToArray();
    }

    private static void Put(ZipArchive zip, string entry, byte[] bytes)
    {
        var e = zip.CreateEntry(entry, CompressionLevel.Fastest);
        // A fixed time: the same files give the same bundle bytes, whenever in the test they are written.
        e.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = e.Open();
        s.Write(bytes);
    }
}
