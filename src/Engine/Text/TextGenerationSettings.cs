using System.Numerics;

namespace scenelib;

/// <summary>Everything that decides how a text is laid out.</summary>
public struct TextGenerationSettings
{
    public Font? Font;
    public Color Color;
    public int FontSize;
    public FontStyle FontStyle;
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing;
    public bool RichText;
    /// <summary>Screen pixels per layout unit: glyphs are rasterised at this many times the font size.</summary>
    public float ScaleFactor;
    public TextAnchor TextAnchor;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>Width and height of the rectangle the text is laid out in, in layout units.</summary>
    public Vector2 GenerationExtents;
    /// <summary>The rectangle's pivot: vertex positions are relative to it.</summary>
    public Vector2 Pivot;
}
