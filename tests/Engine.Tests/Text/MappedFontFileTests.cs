/*
 * Checks that a font face opened through MappedFontFile, from a single font or from a collection,
 * draws the same glyphs as the plain font, and that unusable files are refused. Collections are
 * assembled in memory from two installed DejaVu fonts, damaged where a case calls for it, and
 * written to a temporary folder. The helpers read and patch the big-endian font tables by byte
 * offset, so they depend on the exact layout that Collection produces.
 */
using System.Buffers.Binary;
using scenelib.TextLayout;
using Xunit;

namespace Engine.Tests.TextLayout;

public sealed class MappedFontFileTests : IDisposable
{
    private const string Sans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string CondensedBold = "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed-Bold.ttf";
    private static readonly int[] Sample = ['A', 'g', '%', 0x00E9, 0x03A9];

    private readonly string _folder = Directory.CreateTempSubdirectory("mapped-font-").FullName;

    /// <summary>
    /// xUnit makes a new instance per test and disposes it after the test method returns. By then
    /// the mappings held by using declarations are closed, so the files can be deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0, Sans)]
    [InlineData(1, CondensedBold)]
    public void A_face_of_a_collection_draws_as_its_own_file_does(int index, string single)
    {
        var collection = Write("pair.ttc", Collection(File.ReadAllBytes(Sans), File.ReadAllBytes(CondensedBold)));
        using var mapped = MappedFontFile.Open(collection, index);
        using var alone = MappedFontFile.Open(single, 0);
        AssertSameGlyphs(new FontFace(alone.Memory, "alone"), new FontFace(mapped.Memory, "mapped"));
    }

    [Fact]
    public void A_single_face_file_maps_as_its_bytes_and_a_collection_in_memory_reads_as_its_first_face()
    {
        using var mapped = MappedFontFile.Open(Sans, 0);
        // The mapping exposes the file's bytes unchanged, with nothing rebuilt or skipped.
        Assert.True(mapped.Memory.Span.SequenceEqual(File.ReadAllBytes(Sans)));
        var inMemory = Collection(File.ReadAllBytes(Sans), File.ReadAllBytes(CondensedBold));
        AssertSameGlyphs(new FontFace(mapped.Memory, "file"), new FontFace(inMemory, "collection"));
    }

    /// <summary>
    /// Each case has a name, a function that turns a valid two-face collection into the bytes to
    /// write, and the face index to open. Index 2 is the first one past the two faces. A directory
    /// starting 4 bytes before the end cannot even hold its 12-byte header. Damage to a table or
    /// directory is paired with the index of the face it hits.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, int> Unusable => new()
    {
        { "no such face in a collection", b => b, 2 },
        { "a face index of a single face file", _ => File.ReadAllBytes(Sans), 1 },
        { "a table past the end", b => WithTableLength(b, face: 1, table: 0, length: 0x7FFF_0000), 1 },
        { "a face directory past the end", b => WithFaceOffset(b, face: 0, offset: (uint)b.Length - 4), 0 },
        { "too short", _ => [0, 1, 0, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Files_that_hold_no_such_usable_face_are_refused(string what, Func<byte[], byte[]> damage, int index)
    {
        var path = Write("bad.ttc", damage(Collection(File.ReadAllBytes(Sans), File.ReadAllBytes(CondensedBold))));
        var refused = Assert.Throws<InvalidDataException>(() => MappedFontFile.Open(path, index));
        // The case name is passed as the failure message, which tells which kind of damage went
        // wrong.
        Assert.False(string.IsNullOrEmpty(refused.Message), what);
    }

    private static void AssertSameGlyphs(FontFace expected, FontFace actual)
    {
        Assert.Equal(expected.LineHeight(24), actual.LineHeight(24));
        var want = new GlyphBitmap[Sample.Length];
        var got = new GlyphBitmap[Sample.Length];
        expected.Rasterize(Sample, 24, want);
        actual.Rasterize(Sample, 24, got);
        for (int i = 0; i < Sample.Length; i++)
        {
            Assert.Equal(expected.Advance(Sample[i], 24), actual.Advance(Sample[i], 24));
            Assert.Equal((want[i].Width, want[i].Height, want[i].Left, want[i].Top), (got[i].Width, got[i].Height, got[i].Left, got[i].Top));
            Assert.Equal(want[i].Coverage, got[i].Coverage);
        }
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A font collection of the given single-face files: each face's table directory, then all their tables.</summary>
    private static byte[] Collection(params byte[][] fonts)
    {
        // The header takes 12 bytes plus a 4-byte offset per face, so with two fonts the first
        // directory starts at byte 20.
        int header = 12 + 4 * fonts.Length;
        int directories = fonts.Sum(f => 12 + 16 * TableCount(f));
        // This array holds the header alone; it is filled along the way and copied over the start
        // of the result at the end.
        var bytes = new byte[header];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x0001_0000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)fonts.Length);
        int directoryAt = header;
        // Four spare bytes per table are more than the padding can use. The size is an upper
        // bound, and the unused tail is cut off on return.
        var result = new byte[header + directories + fonts.Sum(f => f.Length + 4 * TableCount(f))];
        int tablesAt = header + directories;
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            int count = TableCount(font);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)directoryAt);
            font.AsSpan(0, 12 + 16 * count).CopyTo(result.AsSpan(directoryAt));
            for (int t = 0; t < count; t++)
            {
                var record = result.AsSpan(directoryAt + 12 + 16 * t);
                // In a 16-byte table record the offset is at byte 8 and the length at byte 12. The
                // old offset must be read before it is overwritten below, since it locates the
                // table in the source font. Offsets count from the start of the whole file, so
                // each has to change once the table moves.
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                font.AsSpan(offset, length).CopyTo(result.AsSpan(tablesAt));
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)tablesAt);
                // Rounds up to a multiple of 4 so that the next table starts aligned: a length of
                // 54 advances by 56.
                tablesAt += (length + 3) & ~3;
            }
            directoryAt += 12 + 16 * count;
        }
        bytes.CopyTo(result, 0);
        return result[..tablesAt];
    }

    /// <summary>
    /// The table count is the 16-bit number after the 4-byte version that opens a font's directory.
    /// </summary>
    private static int TableCount(byte[] font) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));

    /// <summary>
    /// Follows the face's offset in the header to its directory, then steps over the 12-byte
    /// directory header and the earlier records to the length field. The array is changed in place,
    /// which is fine as Collection builds a new one for each case.
    /// </summary>
    private static byte[] WithTableLength(byte[] collection, int face, int table, uint length)
    {
        int directory = (int)BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12 + 4 * face));
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(directory + 12 + 16 * table + 12), length);
        return collection;
    }

    private static byte[] WithFaceOffset(byte[] collection, int face, uint offset)
    {
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12 + 4 * face), offset);
        return collection;
    }
}
