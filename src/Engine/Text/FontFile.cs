/*
 * Parses big-endian font tables in place, keeping offsets into the bytes rather than copies of the
 * tables. Parse is the only way in: it turns a collection into a single face, then the constructor
 * finds the tables and picks one character map. After that a caller maps a code point to a glyph
 * with GlyphIndex, passes the glyph to AdvanceWidth, and multiplies the result by
 * ScaleForPixelHeight to get pixels. Nothing changes after construction.
 */
using System.Buffers.Binary;

namespace scenelib.TextLayout;

/// <summary>
/// The parts of a TrueType or OpenType face that text layout needs: vertical metrics, the character map and advance
/// widths. An in-memory font collection is read as its first face (<see cref="FontCollection"/>).
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// Absolute positions in Data, so they hold only for the exact bytes the tables were found in.
    /// </summary>
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;
    private readonly int _hmtxOffset;
    private readonly int _metricCount;

    private FontFile(ReadOnlyMemory<byte> data)
    {
        Data = data;
        var d = data.Span;
        int hhea = RequireTable(d, "hhea");
        Ascent = ReadInt16(d, hhea + 4);
        Descent = ReadInt16(d, hhea + 6);
        LineGap = ReadInt16(d, hhea + 8);
        _metricCount = ReadUInt16(d, hhea + 34);
        _hmtxOffset = RequireTable(d, "hmtx");
        // ScaleForPixelHeight divides by this difference. Descent is normally negative: 800 and
        // -200 give 1000, so 20 pixels scale by 0.02.
        if (Ascent - Descent <= 0) throw new InvalidDataException("the font's ascent and descent leave no height");
        (_cmapOffset, _cmapFormat) = PickCharacterMap(d, RequireTable(d, "cmap"));
    }

    /// <summary>A single face (what the rasteriser reads).</summary>
    public ReadOnlyMemory<byte> Data { get; }

    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Reads a face from font file bytes; throws <see cref="InvalidDataException"/> for anything it cannot use.</summary>
    public static FontFile Parse(ReadOnlyMemory<byte> data)
    {
        if (data.Length < 12) throw new InvalidDataException("too short for a font file");
        if (!FontCollection.IsCollection(data.Span)) return new FontFile(data);
        var directory = FontCollection.StandaloneDirectory(data.Span, 0);
        // The directory's offsets already include its own length, so it must sit directly before
        // the whole collection. With 10 tables it takes 172 bytes, and a table at 1000 is found at
        // 1172.
        var face = new byte[directory.Length + data.Length];
        directory.CopyTo(face, 0);
        data.Span.CopyTo(face.AsSpan(directory.Length));
        return new FontFile(face);
    }

    /// <summary>Pixel scale for a face drawn so that ascent to descent spans <paramref name="pixelSize"/>.</summary>
    public float ScaleForPixelHeight(float pixelSize) => pixelSize / (Ascent - Descent);

    /// <summary>
    /// Returns 0 when the face lacks the character; FontFace.HasGlyph relies on that.
    /// </summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        var d = Data.Span;
        return _cmapFormat == 12 ? LookupFormat12(d, codepoint) : LookupFormat4(d, codepoint);
    }

    public int AdvanceWidth(int glyph)
    {
        if (_metricCount == 0) return 0;
        // Glyphs past the last metric share its advance: with 3 metrics, glyph 10 reads entry 2,
        // at byte 8 of the table.
        int index = Math.Min(glyph, _metricCount - 1);
        int at = _hmtxOffset + index * 4;
        return at + 2 <= Data.Length ? ReadUInt16(Data.Span, at) : 0;
    }

    private int LookupFormat4(ReadOnlySpan<byte> d, int codepoint)
    {
        if (codepoint > 0xFFFF) return 0;
        int t = _cmapOffset;
        int segCount = ReadUInt16(d, t + 6) / 2;
        // Four parallel arrays of 16-bit values, with two spare bytes after the first. Three
        // segments put them at t + 14, 22, 28 and 34.
        int ends = t + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        int lo = 0, hi = segCount - 1;
        // Finds the first segment whose end is not below the code point; its start is still to be
        // checked, as the code point may fall in a gap.
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (ReadUInt16(d, ends + mid * 2) < codepoint) lo = mid + 1; else hi = mid;
        }
        int start = ReadUInt16(d, starts + lo * 2);
        if (codepoint < start || codepoint > ReadUInt16(d, ends + lo * 2)) return 0;
        int delta = ReadInt16(d, deltas + lo * 2);
        int rangeAt = ranges + lo * 2;
        int range = ReadUInt16(d, rangeAt);
        // The mask wraps the sum to 16 bits: code point 65 with delta -29 gives glyph 36.
        if (range == 0) return (codepoint + delta) & 0xFFFF;
        // The range value counts bytes from its own position in the table, not from the table's
        // start.
        int glyphAt = rangeAt + range + (codepoint - start) * 2;
        if (glyphAt + 2 > d.Length) return 0;
        int glyph = ReadUInt16(d, glyphAt);
        // A stored 0 means missing, so the delta must not turn it into a real glyph.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(ReadOnlySpan<byte> d, int codepoint)
    {
        int t = _cmapOffset;
        long groups = ReadUInt32(d, t + 12);
        // With no groups hi starts at -1, so the loop is skipped and the result is 0.
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) / 2;
            int at = (int)(t + 16 + mid * 12);
            long start = ReadUInt32(d, at), end = ReadUInt32(d, at + 4);
            if (codepoint < start) hi = mid - 1;
            else if (codepoint > end) lo = mid + 1;
            else return (int)(ReadUInt32(d, at + 8) + (codepoint - start));
        }
        return 0;
    }

    private static (int Offset, int Format) PickCharacterMap(ReadOnlySpan<byte> d, int cmap)
    {
        int count = ReadUInt16(d, cmap + 2);
        int best = -1, bestFormat = 0, bestRank = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = ReadUInt16(d, record), encoding = ReadUInt16(d, record + 2);
            int offset = cmap + (int)ReadUInt32(d, record + 4);
            if (offset + 8 > d.Length) continue;
            int format = ReadUInt16(d, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            int rank = format == 12 ? 0 : 1;
            // Format 12 wins because format 4 stops at 0xFFFF; between equals the first record
            // stays.
            if (rank < bestRank) { best = offset; bestFormat = format; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        return (best, bestFormat);
    }

    private static int RequireTable(ReadOnlySpan<byte> d, string tag) => FindTable(d, tag) ?? throw new InvalidDataException($"the font has no \"{tag}\" table");

    private static int? FindTable(ReadOnlySpan<byte> data, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + i * 16;
            if (record + 16 > data.Length) break;
            if (data[record] == tag[0] && data[record + 1] == tag[1] && data[record + 2] == tag[2] && data[record + 3] == tag[3])
            {
                long offset = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 8)..]);
                long length = BinaryPrimitives.ReadUInt32BigEndian(data[(record + 12)..]);
                // Summed as long so large values cannot wrap; passing this check also makes the
                // cast to int lossless.
                if (offset + length > data.Length) throw new InvalidDataException($"the font's \"{tag}\" table runs past the end of the file");
                return (int)offset;
            }
        }
        return null;
    }

    private static int ReadUInt16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
    private static int ReadInt16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
    private static long ReadUInt32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
