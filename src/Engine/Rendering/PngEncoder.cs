/*
 * Builds the whole PNG in memory: signature, IHDR, a single IDAT holding all rows, then IEND.
 * Encode checks the image before writing anything, and WriteChunk frames each part with its length
 * and checksum. The order of the writes is the order the format demands.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace scenelib.Rendering;

/// <summary>Encodes RGBA32 pixels (rows top to bottom) as an 8-bit RGBA PNG.</summary>
public static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(ReadOnlySpan<byte> rgba32, int width, int height)
    {
        RenderChecks.Image(width, height, rgba32);
        using var png = new MemoryStream();
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(png, "IHDR"u8, header);

        using (var pixels = new MemoryStream())
        {
            // Must be disposed before the chunk is written, since that flushes the last compressed
            // bytes and the zlib checksum; leaveOpen keeps the buffer usable afterwards.
            using (var zlib = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var row = 0; row < height; row++)
                {
                    // Each row grows to stride + 1 bytes, so a 2x2 image feeds 2 * 9 = 18 bytes to
                    // the compressor.
                    zlib.WriteByte(0); // filter: none
                    zlib.Write(rgba32.Slice(row * stride, stride));
                }
            }
            // GetBuffer also exposes unused capacity, hence the cut to the written length.
            WriteChunk(png, "IDAT"u8, pixels.GetBuffer().AsSpan(0, (int)pixels.Length));
        }
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data; the empty IEND thus
    /// takes 12 bytes.
    /// </summary>
    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        png.Write(word);
    }
}
