using System.Numerics;
using scenelib.Rendering;
using scenelib.TextLayout;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// Draws the immediate-mode controls on the render device: filled rectangles and text in a CJK-capable font.
/// Rectangles come in from the top left (y down) and go out in device pixels from the bottom left. Consecutive
/// shapes on the same texture and clip go out as one draw call.
/// </summary>
internal sealed class GuiPainter
{
    private const string FontPath = "Fonts/msyh";

    private readonly IRenderDevice _device;
    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _measure = new();
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<int> _indices = new();
    private Font? _font;
    private bool _fontLoaded;
    private TextureId _texture;
    private int _atlasVersion = -1;
    private RectInt? _clip;
    private RectInt? _deviceClip;

    public GuiPainter(IRenderDevice device) => _device = device;

    private Font? Font
    {
        get
        {
            if (!_fontLoaded)
            {
                _font = PackagedFonts.Load(FontPath);
                _fontLoaded = true;
            }
            return _font;
        }
    }

    public void Begin()
    {
        _vertices.Clear();
        _indices.Clear();
        _clip = _deviceClip = null;
    }

    public void End()
    {
        Flush();
        if (_deviceClip != null) _device.SetScissor(null);
        _deviceClip = null;
    }

    /// <summary>Limits what follows to <paramref name="position"/> (top-left rectangle), or lifts the limit with null.</summary>
    public void Clip(Rect? position)
    {
        RectInt? clip = position is { } r ? ToDevice(r) : null;
        if (clip == _clip) return;
        Flush();
        _clip = clip;
    }

    public void Fill(Rect position, Color color)
    {
        if (color.A <= 0 || position.Width <= 0 || position.Height <= 0) return;
        Use(TextureId.White);
        float h = _device.Height;
        float x0 = position.XMin, x1 = position.XMax, y0 = h - position.YMax, y1 = h - position.YMin;
        Color32 c = color;
        Quad(new DrawVertex(new(x0, y1), new(0, 1), c), new DrawVertex(new(x1, y1), new(1, 1), c),
            new DrawVertex(new(x1, y0), new(1, 0), c), new DrawVertex(new(x0, y0), new(0, 0), c));
    }

    /// <summary>Draws <paramref name="text"/> inside <paramref name="position"/>, less the style's padding when <paramref name="padded"/>.</summary>
    public void Text(Rect position, string text, GuiStyle style, bool padded = true)
    {
        var font = Font;
        if (font == null || text.Length == 0) return;
        var inner = padded ? Inner(position, style) : position;
        _generator.Populate(text, Settings(font, style, inner.Size, style.TextColor));
        if (_generator.Vertices.Count == 0) return;
        var atlas = TextGenerator.AtlasTexture(font);
        if (atlas == null) return;
        // New glyphs make the upload replace the atlas's device texture: draw the quads batched on the old one first.
        if (atlas.Version != _atlasVersion)
        {
            Flush();
            _atlasVersion = atlas.Version;
        }
        Use(atlas.Upload(_device));
        var centre = new Vector2(inner.Center.X, _device.Height - inner.Center.Y);
        var v = _generator.Vertices;
        for (int i = 0; i + 3 < v.Count; i += 4)
            Quad(Vertex(v[i], centre), Vertex(v[i + 1], centre), Vertex(v[i + 2], centre), Vertex(v[i + 3], centre));
    }

    /// <summary>The x, from the left of the text area, of each caret index of a one-line text drawn with <paramref name="style"/>.</summary>
    public float CaretX(string text, int index, GuiStyle style)
    {
        var font = Font;
        if (font == null || index <= 0) return 0;
        var settings = Settings(font, style, Vector2.Zero, style.TextColor) with { HorizontalOverflow = HorizontalWrapMode.Overflow };
        // A closing mark keeps trailing spaces counted.
        string prefix = text[..Math.Min(index, text.Length)];
        return _measure.GetPreferredWidth(prefix + "|", settings) - _measure.GetPreferredWidth("|", settings);
    }

    /// <summary>The caret index nearest to <paramref name="x"/> pixels from the left of the text area.</summary>
    public int CaretIndexAt(string text, float x, GuiStyle style)
    {
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i])) continue;
            float d = MathF.Abs(CaretX(text, i, style) - x);
            if (d < bestDistance) { best = i; bestDistance = d; }
        }
        return best;
    }

    public static Rect Inner(Rect position, GuiStyle style)
    {
        float p = style.Padding;
        return new Rect(position.X + p, position.Y + p, MathF.Max(0, position.Width - 2 * p), MathF.Max(0, position.Height - 2 * p));
    }

    private static TextGenerationSettings Settings(Font font, GuiStyle style, Vector2 extents, Color color) => new()
    {
        Font = font,
        Color = color,
        FontSize = style.FontSize,
        LineSpacing = 1,
        RichText = false,
        ScaleFactor = 1,
        TextAnchor = style.Alignment,
        HorizontalOverflow = style.WordWrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow,
        VerticalOverflow = VerticalWrapMode.Overflow,
        GenerationExtents = extents,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    private static DrawVertex Vertex(UIVertex v, Vector2 offset) => new(new Vector2(v.Position.X, v.Position.Y) + offset, v.Uv0, v.Color);

    private RectInt ToDevice(Rect r)
    {
        int x0 = (int)MathF.Floor(r.XMin), x1 = (int)MathF.Ceiling(r.XMax);
        int top = (int)MathF.Floor(r.YMin), bottom = (int)MathF.Ceiling(r.YMax);
        return new RectInt(x0, _device.Height - bottom, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    private void Use(TextureId texture)
    {
        if (texture == _texture) return;
        Flush();
        _texture = texture;
    }

    private void Quad(DrawVertex a, DrawVertex b, DrawVertex c, DrawVertex d)
    {
        int first = _vertices.Count;
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
        _vertices.Add(d);
        _indices.Add(first);
        _indices.Add(first + 1);
        _indices.Add(first + 2);
        _indices.Add(first + 2);
        _indices.Add(first + 3);
        _indices.Add(first);
    }

    private void Flush()
    {
        if (_indices.Count == 0) return;
        if (_clip != _deviceClip)
        {
            _device.SetScissor(_clip);
            _deviceClip = _clip;
        }
        _device.DrawTriangles(_texture, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices));
        _vertices.Clear();
        _indices.Clear();
    }
}
