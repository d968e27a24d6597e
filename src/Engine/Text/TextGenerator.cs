using System.Numerics;
using System.Text;
using scenelib.TextLayout;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// Lays out a text and builds its glyph quads: exactly four vertices per visible glyph, in the order top left, top
/// right, bottom right, bottom left; spaces, line breaks and markup make no quad. Glyphs come from the font's atlas,
/// rasterised on first use (characters the font lacks come from the fallback faces).
/// </summary>
public sealed class TextGenerator
{
    private const int MaxPixelSize = 512;
    private const float ItalicSlant = 0.2f;

    private readonly List<StyledChar> _chars = new();
    private readonly List<Glyph> _glyphs = new();
    private readonly List<Line> _lines = new();
    private readonly GlyphBitmap[] _rasterized = new GlyphBitmap[1]; // one glyph at a time; kept so a rebuild allocates nothing

    private struct Glyph
    {
        public float Advance;
        public int PixelSize;
        public AtlasGlyph Image;
    }

    private struct Line
    {
        public int Start, End;
        public float Width, Ascent, Height;
    }

    /// <summary>The quads of the last <see cref="Populate"/>, four vertices per visible glyph.</summary>
    public List<UIVertex> Vertices { get; } = new();

    /// <summary>Lines laid out by the last <see cref="Populate"/> (after truncation).</summary>
    public int LineCount { get; private set; }

    /// <summary>For each laid-out line, the index of its first glyph quad in <see cref="Vertices"/> (four vertices a quad).</summary>
    public List<int> LineFirstQuads { get; } = new();

    /// <summary>The atlas generation the quads' texture coordinates refer to.</summary>
    internal int AtlasGeneration { get; private set; } = -1;

    /// <summary>Lays out <paramref name="text"/> and fills <see cref="Vertices"/>; a missing or unreadable font gives no vertices.</summary>
    public void Populate(string text, in TextGenerationSettings settings)
    {
        Vertices.Clear();
        LineFirstQuads.Clear();
        LineCount = 0;
        if (!Prepare(text, settings, out var runtime, out float scale)) return;
        var s = settings;
        float width = s.GenerationExtents.X * scale, height = s.GenerationExtents.Y * scale;
        BreakLines(s.HorizontalOverflow == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity, runtime.Face!, s.LineSpacing);

        int visibleLines = _lines.Count;
        float total = 0;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && total + _lines[i].Height > height + 0.5f) { visibleLines = i; break; }
            total += _lines[i].Height;
        }
        LineCount = visibleLines;

        int column = (int)s.TextAnchor % 3, row = (int)s.TextAnchor / 3;
        float left = -s.Pivot.X * width, top = (1 - s.Pivot.Y) * height;
        float y = row switch { 0 => top, 1 => top - (height - total) / 2, _ => top - height + total };
        float atlasSize = runtime.Atlas.Size;
        for (int l = 0; l < visibleLines; l++)
        {
            var line = _lines[l];
            float x = column switch { 0 => left, 1 => left + (width - line.Width) / 2, _ => left + width - line.Width };
            float baseline = y - line.Ascent;
            LineFirstQuads.Add(Vertices.Count / 4);
            for (int i = line.Start; i < line.End; i++)
            {
                var g = _glyphs[i];
                var c = _chars[i];
                if (!g.Image.IsEmpty)
                    AddQuad(x + g.Image.Left, baseline + g.Image.Top, g.Image, c, baseline, scale, atlasSize);
                x += g.Advance;
            }
            y -= line.Height;
        }
        AtlasGeneration = runtime.Atlas.Generation;
    }

    /// <summary>The width the text needs on one line per paragraph, in layout units.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        if (!Prepare(text, settings, out var runtime, out float scale)) return 0;
        BreakLines(float.PositiveInfinity, runtime.Face!, settings.LineSpacing);
        float widest = 0;
        foreach (var line in _lines) widest = Math.Max(widest, line.Width);
        return widest / scale;
    }

    /// <summary>The height the text needs when wrapped to the settings' width, in layout units.</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        if (!Prepare(text, settings, out var runtime, out float scale)) return 0;
        float width = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.GenerationExtents.X * scale : float.PositiveInfinity;
        BreakLines(width, runtime.Face!, settings.LineSpacing);
        float total = 0;
        foreach (var line in _lines) total += line.Height;
        return total / scale;
    }

    private bool Prepare(string text, in TextGenerationSettings s, out FontRuntime runtime, out float scale)
    {
        runtime = null!;
        scale = s.ScaleFactor > 0 && float.IsFinite(s.ScaleFactor) ? s.ScaleFactor : 1;
        _chars.Clear();
        _glyphs.Clear();
        _lines.Clear();
        if (s.Font == null || string.IsNullOrEmpty(text)) return false;
        runtime = FontRuntime.Of(s.Font);
        if (runtime.Face == null) return false;
        RichText.Parse(text, s.RichText, s.FontSize, s.FontStyle, s.Color, _chars);
        // An atlas cleared half way invalidates the glyphs placed before; one more pass finds them all in the new one.
        for (int attempt = 0; attempt < 2; attempt++)
            if (ResolveGlyphs(runtime, scale)) return true;
        return true;
    }

    private bool ResolveGlyphs(FontRuntime runtime, float scale)
    {
        _glyphs.Clear();
        var atlas = runtime.Atlas;
        Span<int> one = stackalloc int[1];
        foreach (var c in _chars)
        {
            int px = Math.Clamp((int)MathF.Round(c.Size * scale), 1, MaxPixelSize);
            var glyph = new Glyph { PixelSize = px };
            if (c.Codepoint == '\n' || c.Codepoint == '\r') { _glyphs.Add(glyph); continue; }
            int faceIndex = runtime.FaceFor(c.Codepoint);
            if (faceIndex < 0) { _glyphs.Add(glyph); continue; }
            var face = runtime.FaceAt(faceIndex);
            int bold = c.Bold ? BoldStrength(px) : 0;
            glyph.Advance = face.Advance(c.Codepoint, px) + bold;
            if (!Rune.IsWhiteSpace(new Rune(c.Codepoint)))
            {
                var key = new GlyphKey(faceIndex, c.Codepoint, px, c.Bold);
                if (!atlas.TryGet(key, out glyph.Image))
                {
                    one[0] = c.Codepoint;
                    face.Rasterize(one, px, _rasterized);
                    var image = bold > 0 ? Embolden(_rasterized[0], bold) : _rasterized[0];
                    if (!atlas.Add(key, image)) return false;
                    atlas.TryGet(key, out glyph.Image);
                }
            }
            _glyphs.Add(glyph);
        }
        return true;
    }

    private static int BoldStrength(int pixelSize) => Math.Max(1, pixelSize / 20);

    /// <summary>Thickens a glyph by smearing it <paramref name="strength"/> pixels to the right (for faces without a bold cut).</summary>
    private static GlyphBitmap Embolden(GlyphBitmap b, int strength)
    {
        if (b.Width == 0) return b;
        int w = b.Width + strength;
        var coverage = new byte[w * b.Height];
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < w; x++)
            {
                int best = 0;
                for (int k = 0; k <= strength; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < b.Width) best = Math.Max(best, b.Coverage[y * b.Width + sx]);
                }
                coverage[y * w + x] = (byte)best;
            }
        return b with { Width = w, Coverage = coverage };
    }

    private void BreakLines(float maxWidth, FontFace face, float lineSpacing)
    {
        _lines.Clear();
        int n = _chars.Count, start = 0, lastBreak = -1;
        float x = 0;
        int i = 0;
        while (i < n)
        {
            int cp = _chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(start, i, face, lineSpacing);
                start = ++i;
                x = 0;
                lastBreak = -1;
                continue;
            }
            float advance = _glyphs[i].Advance;
            bool space = IsSpace(cp);
            if (!space && i > start && x + advance > maxWidth)
            {
                int breakAt = lastBreak > start ? lastBreak : i;
                AddLine(start, breakAt, face, lineSpacing);
                start = breakAt;
                while (start < i && IsSpace(_chars[start].Codepoint)) start++; // the spaces at a wrap end the line above
                x = 0;
                for (int k = start; k < i; k++) x += _glyphs[k].Advance;
                lastBreak = -1;
                continue;
            }
            if (IsBreakable(cp) && i > start) lastBreak = i;
            x += advance;
            i++;
            if (space || IsBreakable(cp)) lastBreak = i;
        }
        AddLine(start, n, face, lineSpacing);
    }

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    // Ideographs, kana and full-width forms may break on either side.
    private static bool IsBreakable(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    private void AddLine(int start, int end, FontFace face, float lineSpacing)
    {
        int basePx = start < _glyphs.Count ? _glyphs[Math.Min(start, _glyphs.Count - 1)].PixelSize : 0;
        if (basePx == 0 && _glyphs.Count > 0) basePx = _glyphs[^1].PixelSize;
        float ascent = 0, height = 0, width = 0, trailing = 0;
        for (int i = start; i < end; i++)
        {
            int px = _glyphs[i].PixelSize;
            ascent = Math.Max(ascent, face.Ascent(px));
            height = Math.Max(height, face.LineHeight(px));
            width += _glyphs[i].Advance;
            trailing = IsSpace(_chars[i].Codepoint) ? trailing + _glyphs[i].Advance : 0;
        }
        if (end == start && basePx > 0) { ascent = face.Ascent(basePx); height = face.LineHeight(basePx); }
        _lines.Add(new Line { Start = start, End = end, Width = width - trailing, Ascent = ascent, Height = height * lineSpacing });
    }

    private void AddQuad(float x0, float top, AtlasGlyph image, StyledChar c, float baseline, float scale, float atlasSize)
    {
        float x1 = x0 + image.Width, bottom = top - image.Height;
        float slantTop = c.Italic ? (top - baseline) * ItalicSlant : 0, slantBottom = c.Italic ? (bottom - baseline) * ItalicSlant : 0;
        float u0 = image.X / atlasSize, u1 = (image.X + image.Width) / atlasSize;
        float vTop = 1 - image.Y / atlasSize, vBottom = 1 - (image.Y + image.Height) / atlasSize;
        Add(x0 + slantTop, top, u0, vTop);
        Add(x1 + slantTop, top, u1, vTop);
        Add(x1 + slantBottom, bottom, u1, vBottom);
        Add(x0 + slantBottom, bottom, u0, vBottom);

        void Add(float x, float y, float u, float v)
        {
            var vertex = UIVertex.Simple;
            vertex.Position = new Vector3(x / scale, y / scale, 0);
            vertex.Color = c.Color;
            vertex.Uv0 = new Vector2(u, v);
            Vertices.Add(vertex);
        }
    }

    /// <summary>The atlas texture of a font, or null when the font cannot be read.</summary>
    internal static Texture2D? AtlasTexture(Font font) => FontRuntime.Of(font) is { Face: not null } r ? r.Atlas.Texture : null;

    internal static int AtlasGenerationOf(Font font) => FontRuntime.Of(font).Atlas.Generation;
}
