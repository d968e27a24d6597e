using System.IO.Compression;
using System.Text;
using System.Text.Json;
using scenelib;
using scenelib.Rendering;

namespace Engine.Tests.Assets;

/// <summary>Writes bundle files for tests, well-formed or deliberately broken.</summary>
public sealed class TestBundle(string name)
{
    private readonly List<BundleAssetEntry> _assets = new();
    private readonly List<(string Entry, byte[] Bytes)> _entries = new();

    public TestBundle Add(string assetName, AssetKind kind, string entry, byte[] bytes, List<SpriteEntry>? sprites = null)
    {
        _assets.Add(new BundleAssetEntry { Name = assetName, Kind = kind, Entry = entry, Sprites = sprites });
        _entries.Add((entry, bytes));
        return this;
    }

    public TestBundle Text(string assetName, string text) => Add(assetName, AssetKind.Text, assetName + ".txt", Encoding.UTF8.GetBytes(text));

    /// <summary>Adds a raw archive entry that no asset names.</summary>
    public TestBundle Entry(string entry, byte[] bytes)
    {
        _entries.Add((entry, bytes));
        return this;
    }

    public byte[] Build(BundleHeader? header = null)
    {
        header ??= new BundleHeader { Format = BundleFormat.Version, Name = name, Assets = _assets };
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleFormat.HeaderEntryName, JsonSerializer.SerializeToUtf8Bytes(header, BundleFormat.JsonOptions));
            foreach (var (entry, bytes) in _entries) Put(zip, entry, bytes);
        }
        return ms.ToArray();
    }

    /// <summary>A bundle file whose header is the given JSON text, as a damaged or hand-made file would have it.</summary>
    public static byte[] WithHeader(string headerJson, params (string Entry, byte[] Bytes)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            Put(zip, BundleFormat.HeaderEntryName, Encoding.UTF8.GetBytes(headerJson));
            foreach (var (entry, bytes) in entries) Put(zip, entry, bytes);
        }
        return ms.ToArray();
    }

    private static void Put(ZipArchive zip, string entry, byte[] bytes)
    {
        using var s = zip.CreateEntry(entry, CompressionLevel.Optimal).Open();
        s.Write(bytes);
    }

    /// <summary>A PNG of the given size whose pixel (x, y-down) is (x, y, 7, 255).</summary>
    public static byte[] Png(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                rgba[i] = (byte)x; rgba[i + 1] = (byte)y; rgba[i + 2] = 7; rgba[i + 3] = 255;
            }
        return PngEncoder.Encode(rgba, width, height);
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> x <paramref name="height"/> over a tiny body.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = Png(2, 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        var crc = System.IO.Hashing.Crc32.HashToUInt32(png.AsSpan(12, 17));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), crc);
        return png;
    }

    /// <summary>A mono 16-bit PCM WAV of <paramref name="samples"/> samples at 8000 Hz.</summary>
    public static byte[] Wav(int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Bytes that start like a TrueType file.</summary>
    public static byte[] FakeTtf() => [0, 1, 0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 1, 2, 3, 4];
}
