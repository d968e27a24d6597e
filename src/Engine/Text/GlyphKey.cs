namespace scenelib.TextLayout;

/// <summary>A glyph image as the atlas keeps it: which face, which character, at what pixel size, emboldened or not.</summary>
internal readonly record struct GlyphKey(int Face, int Codepoint, int PixelSize, bool Bold);
