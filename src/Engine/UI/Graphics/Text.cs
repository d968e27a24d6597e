/*
 * Turns a string and its style settings into glyph quads, and measures the same string for layout.
 * Setters mark vertices, and layout where the measured size may change; OnPopulateMesh then runs
 * the text generator and copies its vertices into the builder four at a time. Enabled texts are
 * also kept in a static list, so that MarkStaleAtlases can find those whose mesh was built against
 * an older glyph atlas and have them rebuilt.
 */
using scenelib.TextLayout;

namespace scenelib.UI;

/// <summary>
/// A graphic that lays out one string with a font, a size, a style, an alignment and rich-text tags, and builds one quad
/// of four vertices per visible glyph. Without a font (or with one that cannot be read) it draws nothing.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    /// <summary>
    /// Holds texts of all worlds between OnEnable and OnDisable, so a reader has to filter by
    /// world.
    /// </summary>
    private static readonly List<Text> EnabledTexts = new();

    private string _text = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private float _lineSpacing = 1;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private TextGenerator _generator = new();
    /// <summary>
    /// Measuring has its own generator so that a layout query does not disturb the vertices and
    /// atlas generation kept in _generator from the last mesh build.
    /// </summary>
    private TextGenerator _layoutGenerator = new();

    public virtual string TextValue
    {
        get => _text;
        // Null is stored as an empty string, so the generators are never handed a null text.
        set { value ??= ""; if (_text == value) return; _text = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public Font? Font
    {
        get => _font == null ? null : _font;
        set { if (ReferenceEquals(_font, value)) return; _font = value; SetAllDirty(); }
    }

    public int FontSize
    {
        get => _fontSize;
        set { if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public bool SupportRichText
    {
        get => _richText;
        set { if (_richText == value) return; _richText = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        // Alignment moves glyphs inside the rectangle, so only the vertices are marked and no
        // layout pass is requested.
        set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); }
    }

    /// <summary>The generator of the last mesh build.</summary>
    public TextGenerator CachedTextGenerator => _generator;

    public override Texture2D? MainTexture => Font is { } f ? TextGenerator.AtlasTexture(f) : null;

    /// <summary>Pixels per layout unit the glyphs are rasterised at: the canvas's scale factor.</summary>
    public float PixelsPerUnit => Canvas is { } c ? c.ScaleFactor : 1;

    /// <summary>
    /// Shared by the mesh build and both preferred sizes, which override single fields of the
    /// result. A new setting that affects glyphs belongs here, or drawing and measuring will
    /// disagree.
    /// </summary>
    public TextGenerationSettings GetGenerationSettings(System.Numerics.Vector2 extents) => new()
    {
        Font = Font,
        Color = Color,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        ScaleFactor = PixelsPerUnit,
        TextAnchor = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
    };

    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        if (Font == null) return;
        var settings = GetGenerationSettings(RectTransform.Rect.Size);
        // Uses the field, not TextValue, so a subclass that overrides the getter does not change
        // what is drawn.
        _generator.Populate(_text, settings);
        var vertices = _generator.Vertices;
        Span<UIVertex> quad = stackalloc UIVertex[4];
        // Four consecutive vertices form one glyph; an incomplete group at the end would be
        // skipped. AddQuad copies the values, so one stack buffer serves the whole loop.
        for (int i = 0; i + 3 < vertices.Count; i += 4)
        {
            quad[0] = vertices[i]; quad[1] = vertices[i + 1]; quad[2] = vertices[i + 2]; quad[3] = vertices[i + 3];
            builder.AddQuad(quad);
        }
    }

    /// <summary>Marks texts whose glyphs moved in their atlas (it grew or was cleared) for rebuild; true when any was.</summary>
    internal static bool MarkStaleAtlases()
    {
        bool any = false;
        var world = World.Current;
        // Nothing called in this loop may enable or disable a text, since changing the list while
        // it is enumerated throws.
        foreach (var text in EnabledTexts)
        {
            if (text.SceneObject.World != world) continue;
            var font = text.Font;
            if (font == null || text._generator.AtlasGeneration < 0) continue;
            // A mesh built at generation 3 while the font's atlas is now at 4 holds outdated
            // texture coordinates. Only vertices are marked, as the text's measurements have not
            // changed.
            if (text._generator.AtlasGeneration != TextGenerator.AtlasGenerationOf(font)) { text.SetVerticesDirty(); any = true; }
        }
        return any;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnabledTexts.Add(this);
    }

    protected override void OnDisable()
    {
        EnabledTexts.Remove(this);
        base.OnDisable();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // Each copy needs its own generators: if it shared them with its source, building one text
        // would overwrite the vertices and atlas generation of the other.
        _generator = new TextGenerator();
        _layoutGenerator = new TextGenerator();
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float MinHeight => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    /// <summary>
    /// Overflow turns wrapping off, so the zero extents do not break the line and the result is the
    /// unwrapped width.
    /// </summary>
    public virtual float PreferredWidth =>
        _layoutGenerator.GetPreferredWidth(_text, GetGenerationSettings(System.Numerics.Vector2.Zero) with { HorizontalOverflow = HorizontalWrapMode.Overflow });

    /// <summary>
    /// Measured at the rectangle's current width, because wrapping decides the number of lines; the
    /// width must therefore be settled before this is read. Vertical overflow keeps the zero height
    /// from truncating the text.
    /// </summary>
    public virtual float PreferredHeight =>
        _layoutGenerator.GetPreferredHeight(_text, GetGenerationSettings(new System.Numerics.Vector2(RectTransform.Rect.Width, 0)) with { VerticalOverflow = VerticalWrapMode.Overflow });
}
