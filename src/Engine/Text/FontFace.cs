using Raylib_cs;

namespace scenelib.TextLayout;

/// <summary>One font face: layout metrics from its tables, glyph images from the rasteriser (which needs no window).</summary>
internal sealed class FontFace
{
    private readonly FontFile _file;

    public FontFace(ReadOnlyMemory<byte> data, string name)
    {
        _file = FontFile.Parse(data);
        Name = name;
    }

    public string Name { get; }

    public bool HasGlyph(int codepoint) => _file.GlyphIndex(codepoint) != 0;

    /// <summary>Baseline to top of the line, in pixels at <paramref name="pixelSize"/>.</summary>
    public float Ascent(int pixelSize) => _file.Ascent * _file.ScaleForPixelHeight(pixelSize);

    /// <summary>Baseline to bottom of the line (negative), in pixels.</summary>
    public float Descent(int pixelSize) => _file.Descent * _file.ScaleForPixelHeight(pixelSize);

    /// <summary>Distance between baselines of consecutive lines, in pixels.</summary>
    public float LineHeight(int pixelSize) => (_file.Ascent - _file.Descent + _file.LineGap) * _file.ScaleForPixelHeight(pixelSize);

    public float Advance(int codepoint, int pixelSize) =>
        _file.AdvanceWidth(_file.GlyphIndex(codepoint)) * _file.ScaleForPixelHeight(pixelSize);

    /// <summary>Rasterises glyphs the face has (callers check <see cref="HasGlyph"/>: the rasteriser leaves missing ones undefined).</summary>
    public unsafe void Rasterize(ReadOnlySpan<int> codepoints, int pixelSize, Span<GlyphBitmap> results)
    {
        if (codepoints.Length == 0) return;
        var data = _file.Data;
        // The rasteriser adds the ascent, truncated, to each glyph's top offset; take it off again to get the baseline.
        int ascent = (int)(_file.Ascent * _file.ScaleForPixelHeight(pixelSize));
        using var pinned = data.Pin();
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData((byte*)pinned.Pointer, data.Length, pixelSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"the font \"{Name}\" could not be rasterised");
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    if (g.Image.Data == null || g.Image.Width <= 0 || g.Image.Height <= 0)
                    {
                        results[i] = new GlyphBitmap(0, 0, 0, 0, []);
                        continue;
                    }
                    var coverage = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height).ToArray();
                    results[i] = new GlyphBitmap(g.Image.Width, g.Image.Height, g.OffsetX, ascent - g.OffsetY, coverage);
                }
            }
            finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
        }
    }
}
