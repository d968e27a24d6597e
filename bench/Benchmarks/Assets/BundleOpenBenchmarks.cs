/*
 * Times opening a checksummed bundle, loading its assets and releasing it. Setup builds the bundle
 * once as a zip in memory, writes it to a temporary folder and keeps its path and the CRC-32 of
 * the same bytes in fields. The benchmark works from those two fields and unloads the bundle at
 * the end, so the next run opens the file afresh.
 */
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using scenelib;

namespace Benchmarks.Assets;

/// <summary>
/// Opening a bundle file with the CRC check of the whole file and loading 100 small assets from it (90 texts and
/// 10 sprite sheets of 16x16), then unloading it with its objects: the path a bundle store takes for each bundle.
/// </summary>
[MemoryDiagnoser]
public class BundleOpenBenchmarks
{
    private const int TextCount = 90;
    private const int ImageCount = 10;

    private string _folder = "";
    private string _path = "";
    private uint _crc;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "bundle-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "bench.bytes");
        var bytes = BuildBundle();
        File.WriteAllBytes(_path, bytes);
        _crc = Crc32.HashToUInt32(bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int OpenAndLoad100()
    {
        // A null result becomes an exception, so a bundle that did not open is not timed as a
        // quick run.
        var bundle = AssetBundle.LoadFromFile(_path, _crc) ?? throw new InvalidOperationException("bench bundle did not load");
        int loaded = 0;
        for (int i = 0; i < TextCount; i++)
            if (bundle.LoadAsset<TextAsset>("text" + i) != null) loaded++;
        // A sheet adds 1 however many sprites it yields, so a full load returns 90 + 10 = 100, not
        // 110.
        for (int i = 0; i < ImageCount; i++)
            loaded += bundle.LoadAssetWithSubAssets<Sprite>("image" + i).Length > 0 ? 1 : 0;
        bundle.Unload(true);
        return loaded;
    }

    private static byte[] BuildBundle()
    {
        var assets = new List<BundleAssetEntry>();
        var entries = new List<(string, byte[])>();
        for (int i = 0; i < TextCount; i++)
        {
            assets.Add(new BundleAssetEntry { Name = "text" + i, Kind = AssetKind.Text, Entry = $"text{i}.txt" });
            // The entry name must match Entry in the header record. For i = 3 the text is 40 lines
            // of 18 bytes, 720 bytes.
            entries.Add(($"text{i}.txt", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat($"\"key{i}\",\"value {i}\"\r\n", 40)))));
        }
        var png = scenelib.Rendering.PngEncoder.Encode(new byte[16 * 16 * 4], 16, 16);
        for (int i = 0; i < ImageCount; i++)
        {
            // The two rectangles split the 16-pixel width at x = 8, giving two sprites per sheet.
            assets.Add(new BundleAssetEntry
            {
                Name = "image" + i, Kind = AssetKind.Image, Entry = $"image{i}.png",
                Sprites = [new SpriteEntry { Name = $"a{i}", Rect = [0, 0, 8, 16] }, new SpriteEntry { Name = $"b{i}", Rect = [8, 0, 8, 16] }],
            });
            entries.Add(($"image{i}.png", png));
        }
        using var ms = new MemoryStream();
        // Disposing the archive writes the zip's central directory, so this block must end before
        // ToArray takes the bytes.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var header = new BundleHeader { Format = BundleFormat.Version, Name = "bench.bytes", Assets = assets };
            using (var s = zip.CreateEntry(BundleFormat.HeaderEntryName).Open()) s.Write(JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
            foreach (var (name, data) in entries)
                using (var s = zip.CreateEntry(name).Open()) s.Write(data);
        }
        return ms.ToArray();
    }
}
