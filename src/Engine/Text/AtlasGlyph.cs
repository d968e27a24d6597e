namespace scenelib.TextLayout;

/// <summary>Where a glyph image lies in the atlas (pixels, rows top to bottom) and how it sits against the pen.</summary>
internal readonly record struct AtlasGlyph(int X, int Y, int Width, int Height, int Left, int Top)
{
    public bool IsEmpty => Width == 0 || Height == 0;
}
