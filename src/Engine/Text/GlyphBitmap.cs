namespace scenelib.TextLayout;

/// <summary>A rasterised glyph: coverage bytes (rows top to bottom) and where the image sits against the pen on the baseline.</summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int Left, int Top, byte[] Coverage);
