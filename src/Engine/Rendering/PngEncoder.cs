/*
 * Builds a whole PNG in memory: the signature, then an IHDR, a single IDAT and an empty IEND
 * chunk, in the order the format requires. Both public methods run the same private encoder and
 * differ only in the colour type they pass, which also decides whether rows go out whole or
 * repacked without alpha. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace scenelib.Rendering;

/// <summary>Encodes RGBA32 pixels (rows top to bottom) as an 8-bit PNG, with its alpha channel or without.</summary>
public static class PngEncoder
{
    private const byte Rgb = 2, Rgba = 6;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>An RGBA PNG of the pixels.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba32, int width, int height) => Encode(rgba32, width, height, Rgba);

    /// <summary>An RGB PNG of the pixels: their alpha is dropped, so the image is opaque.</summary>
    public static byte[] EncodeRgb(ReadOnlySpan<byte> rgba32, int width, int height) => Encode(rgba32, width, height, Rgb);

    private static byte[] Encode(ReadOnlySpan<byte> rgba32, int width, int height, byte colourType)
    {
        RenderChecks.Image(width, height, rgba32);
        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = colourType;
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR"u8, header);

        using (var pixels = new MemoryStream())
        {
            // Disposing the compressor writes out its last block and checksum, so this scope must
            // close before the pixels are read for IDAT; leaveOpen keeps the memory stream usable
            // afterwards.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                // Null means RGBA rows are written straight from the source; otherwise this one
                // buffer is refilled for each row.
                var rgbRow = colourType == Rgb ? new byte[width * 3] : null;
                for (var y = 0; y < height; y++)
                {
                    var source = rgba32.Slice(y * stride, stride);
                    // Each row starts with its filter byte, so an RGB row 2 pixels wide takes 1 +
                    // 6 = 7 bytes before compression.
                    zlib.WriteByte(0); // filter: none
                    if (rgbRow == null)
                    {
                        zlib.Write(source);
                        continue;
                    }
                    for (int x = 0, o = 0; x < stride; x += 4, o += 3)
                    {
                        rgbRow[o] = source[x];
                        rgbRow[o + 1] = source[x + 1];
                        rgbRow[o + 2] = source[x + 2];
                    }
                    zlib.Write(rgbRow);
                }
            }
            // GetBuffer returns the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(png, "IDAT"u8, pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        }
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length, so even the empty IEND carries
        // one.
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        png.Write(word);
    }
}
