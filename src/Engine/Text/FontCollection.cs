using System.Buffers.Binary;

namespace scenelib.TextLayout;

/// <summary>
/// Font collections ("ttcf" files) hold several faces whose tables share one file. The rasteriser reads single faces
/// only, so a face is presented as its own table directory, rewritten to sit in front of the whole collection.
/// </summary>
internal static class FontCollection
{
    private const int DirectoryHeader = 12, TableRecord = 16;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 12 && data[..4].SequenceEqual("ttcf"u8);

    /// <summary>
    /// The table directory of face <paramref name="index"/>, with each table's offset moved by the directory's own
    /// length: placed right before the collection's bytes, it makes them read as one standalone face. Throws
    /// <see cref="InvalidDataException"/> when the face or one of its tables lies outside the collection.
    /// </summary>
    public static byte[] StandaloneDirectory(ReadOnlySpan<byte> collection, int index)
    {
        long faces = collection.Length < 16 ? 0 : BinaryPrimitives.ReadUInt32BigEndian(collection[8..]);
        if (index < 0 || index >= faces || 16 + index * 4L > collection.Length)
            throw new InvalidDataException($"the font collection holds no face {index}");
        long face = BinaryPrimitives.ReadUInt32BigEndian(collection[(12 + index * 4)..]);
        if (face + DirectoryHeader > collection.Length) throw new InvalidDataException($"face {index} of the font collection lies past the end");
        int count = BinaryPrimitives.ReadUInt16BigEndian(collection[((int)face + 4)..]);
        int length = DirectoryHeader + count * TableRecord;
        if (face + length > collection.Length) throw new InvalidDataException("the font collection's table directory runs past the end");
        var directory = collection.Slice((int)face, length).ToArray();
        for (int i = 0; i < count; i++)
        {
            var record = directory.AsSpan(DirectoryHeader + i * TableRecord);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long size = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + size > collection.Length || offset + length > uint.MaxValue)
                throw new InvalidDataException("a table of the font collection runs past the end");
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)(offset + length));
        }
        return directory;
    }
}
