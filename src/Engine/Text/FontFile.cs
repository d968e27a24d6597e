/*
 * Turns font file bytes into glyph numbers, advance widths and vertical metrics. Parse sends the
 * bytes through StandaloneFace, which cuts a face out of a collection, and the constructor then
 * finds the tables and remembers where they start. Later GlyphIndex and AdvanceWidth calls read
 * straight from Data at those positions, so the array must stay unchanged while the object is in
 * use. Results are in font units; ScaleForPixelHeight gives the factor to pixels.
 */
using System.Buffers.Binary;

namespace scenelib.TextLayout;

/// <summary>
/// The parts of a TrueType or OpenType face that text layout needs: vertical metrics, the character map and advance
/// widths. A font collection is cut down to its first face, since the rasteriser reads single faces only.
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// Absolute position in Data of the chosen character map subtable, not of the cmap table around
    /// it.
    /// </summary>
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _metricCount;

    private FontFile(byte[] data)
    {
        // Must be set first: the table search and the read helpers below work on Data.
        Data = data;
        int hhea = RequireTable("hhea");
        Ascent = ReadInt16(hhea + 4);
        Descent = ReadInt16(hhea + 6);
        LineGap = ReadInt16(hhea + 8);
        _metricCount = ReadUInt16(hhea + 34);
        _hmtxOffset = RequireTable("hmtx");
        // ScaleForPixelHeight divides by this difference. Descent is normally negative, so 800 and
        // -200 span 1000 units.
        if (Ascent - Descent <= 0) throw new InvalidDataException("the font's ascent and descent leave no height");
        (_cmapOffset, _cmapFormat) = PickCharacterMap(RequireTable("cmap"));
    }

    /// <summary>A single face (what the rasteriser reads).</summary>
    public byte[] Data { get; }

    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Reads a face from font file bytes; throws <see cref="InvalidDataException"/> for anything it cannot use.</summary>
    public static FontFile Parse(byte[] data) => new(StandaloneFace(data, 0));

    /// <summary>The bytes of one face: the file itself, or for a collection its face <paramref name="index"/> cut out.</summary>
    public static byte[] StandaloneFace(byte[] data, int index)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a font file");
        // A file that is not a collection comes back as the same array, uncopied, with the index
        // ignored.
        return data.AsSpan(0, 4).SequenceEqual("ttcf"u8) ? ExtractFace(data, index) : data;
    }

    /// <summary>Pixel scale for a face drawn so that ascent to descent spans <paramref name="pixelSize"/>.</summary>
    public float ScaleForPixelHeight(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>
    /// Returns 0 for a character the face lacks; FontFace.HasGlyph relies on that.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        return _cmapFormat == 12 ? LookupFormat12(codepoint) : LookupFormat4(codepoint);
    }

    public int AdvanceWidth(int glyph)
    {
        if (_metricCount == 0) return 0;
        // Glyphs past the last metric share its width: with 3 metrics, glyph 10 reads entry 2,
        // which starts 8 bytes into the table.
        int index = Math.Min(glyph, _metricCount - 1);
        int at = _hmtxOffset + index * 4;
        return at + 2 <= Data.Length ? ReadUInt16(at) : 0;
    }

    private int LookupFormat4(int codepoint)
    {
        // Format 4 stores 16-bit codes, so higher codepoints cannot be in it.
        if (codepoint > 0xFFFF) return 0;
        int t = _cmapOffset;
        int segCount = ReadUInt16(t + 6) / 2;
        // Four parallel arrays of 16-bit values, with 2 padding bytes after the first. Three
        // segments put them at t + 14, t + 22, t + 28 and t + 34.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        // Finds the first segment whose end is not below the codepoint. If none qualifies, lo
        // stops at the last segment and the range check below rejects it.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (ReadUInt16(ends + mid * 2) < codepoint) lo = mid + 1; else hi = mid;
        }
        int start = ReadUInt16(starts + lo * 2);
        if (codepoint < start || codepoint > ReadUInt16(ends + lo * 2)) return 0;
        int delta = ReadInt16(deltas + lo * 2);
        int rangeAt = ranges + lo * 2;
        int range = ReadUInt16(rangeAt);
        // The sum wraps at 65536, and the mask keeps it in 16 bits: codepoint 65 with delta -29
        // gives glyph 36.
        if (range == 0) return (codepoint + delta) & 0xFFFF;
        // The stored range is a byte distance from its own position, hence rangeAt in the sum.
        int glyphAt = rangeAt + range + (codepoint - start) * 2;
        if (glyphAt + 2 > Data.Length) return 0;
        int glyph = ReadUInt16(glyphAt);
        // A stored 0 means missing and must not have the delta added, or it would turn into a real
        // glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(int codepoint)
    {
        int t = _cmapOffset;
        long groups = ReadUInt32(t + 12);
        // With no groups hi starts at -1, so the loop is skipped and the result is 0.
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int at = (int)(t + 16 + mid * 12);
            long start = ReadUInt32(at), end = ReadUInt32(at + 4);
            // Groups are sorted, inclusive ranges with consecutive glyphs: a group starting at
            // codepoint 1000 with glyph 50 maps 1002 to 52.
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return (int)(ReadUInt32(at + 8) + (codepoint - start));
        }
        return 0;
    }

    private (int Offset, int Format) PickCharacterMap(int cmap)
    {
        int count = ReadUInt16(cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = ReadUInt16(record), encoding = ReadUInt16(record + 2);
            int offset = cmap + (int)ReadUInt32(record + 4);
            if (offset + 8 > Data.Length) continue;
            int format = ReadUInt16(offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins because it reaches past 0xFFFF. Among equal ranks the strict
            // comparison keeps the first record.
            int rank = format == 12 ? 0 : 1;
            if (rank < bestRank) { best = offset; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        return (best, bestFormat);
    }

    private int RequireTable(string tag) => FindTable(Data, 0, tag) ?? throw new InvalidDataException($"the font has no \"{tag}\" table");

    /// <summary>
    /// Table offsets count from the start of the file, not from faceOffset. Null means the tag was
    /// not found; a directory cut short ends the search.
    /// </summary>
    private static int? FindTable(byte[] data, int faceOffset, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(faceOffset + 4));
        for (int i = 0; i < count; i++)
        {
            int record = faceOffset + 12 + i * 16;
            if (record + 16 > data.Length) break;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
                long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
                if (offset + length > data.Length) throw new InvalidDataException($"the font's \"{tag}\" table runs past the end of the file");
                return (int)offset;
            }
        }
        return null;
    }

    /// <summary>Copies one face of a collection, with its tables, into a standalone font file.</summary>
    private static byte[] ExtractFace(byte[] collection, int index)
    {
        long faces = collection.Length < 16 ? 0 : BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(8));
        if (index < 0 || index >= faces || 16 + index * 4L > collection.Length)
            throw new InvalidDataException($"the font collection holds no face {index}");
        long face = BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(12 + index * 4));
        if (face + 12 > collection.Length) throw new InvalidDataException($"face {index} of the font collection lies past the end");
        int count = BinaryPrimitives.ReadUInt16BigEndian(collection.AsSpan((int)face + 4));
        int header = 12 + count * 16;
        if (face + header > collection.Length) throw new InvalidDataException("the font collection's table directory runs past the end");
        long total = header;
        for (int i = 0; i < count; i++)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan((int)face + 12 + i * 16 + 12));
            // Rounds up to a multiple of four, so 5 takes 8 bytes and 8 stays 8. The copy loop
            // must round the same way to fit the total.
            total += (length + 3) & ~3L;
        }
        if (total > int.MaxValue) throw new InvalidDataException("the font collection's face is too large");
        var result = new byte[total];
        // The copied directory still holds offsets into the collection; the loop reads each one
        // before replacing it with the table's new position.
        collection.AsSpan((int)face, header).CopyTo(result);
        int write = header;
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(record + 8));
            // The cast cannot overflow, since the total checked above includes this length.
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(record + 12));
            if (offset + length > collection.Length) throw new InvalidDataException("a table of the font collection runs past the end");
            collection.AsSpan((int)offset, length).CopyTo(result.AsSpan(write));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)write);
            write += (length + 3) & ~3;
        }
        return result;
    }

    private int ReadUInt16(int at) => BinaryPrimitives.ReadUInt16BigEndian(Data.AsSpan(at));
    private int ReadInt16(int at) => BinaryPrimitives.ReadInt16BigEndian(Data.AsSpan(at));
    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive in comparisons and sums.
    /// </summary>
    private long ReadUInt32(int at) => BinaryPrimitives.ReadUInt32BigEndian(Data.AsSpan(at));
}
