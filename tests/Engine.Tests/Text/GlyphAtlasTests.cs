/*
 * Checks what a glyph atlas does when it runs out of room: it grows and keeps its glyphs while it
 * can, and at its largest size it clears itself and starts over.
 */
using scenelib.TextLayout;
using Xunit;

namespace Engine.Tests.TextLayout;

public class GlyphAtlasTests
{
    /// <summary>
    /// Uniform coverage of 200 is easy to tell from the 0 of empty space.
    /// </summary>
    private static GlyphBitmap Square(int size) => new(size, size, 0, size, Enumerable.Repeat((byte)200, size * size).ToArray());

    [Fact]
    public void The_atlas_grows_keeping_glyph_pixels_and_changes_generation()
    {
        var atlas = new GlyphAtlas("test", 64);
        // Twenty squares of 900 pixels need 18000, far more than the 4096 of a 64 x 64 atlas.
        for (int i = 0; i < 20; i++) Assert.True(atlas.Add(new GlyphKey(0, i, 30, false), Square(30)));
        Assert.True(atlas.Size > 64);
        Assert.True(atlas.Generation > 0);
        Assert.True(atlas.TryGet(new GlyphKey(0, 0, 30, false), out var first));
        var texture = atlas.Texture;
        Assert.Equal(atlas.Size, texture.Width);
        // Atlas rows count down from the top and texture rows up from the bottom, hence the flip.
        Assert.Equal(200, texture.GetPixel(first.X + 1, texture.Height - 1 - (first.Y + 1)).A);
        Assert.Equal(0, texture.GetPixel(first.X + 30, texture.Height - 1 - first.Y).A);
    }

    [Fact]
    public void A_full_atlas_at_its_largest_is_cleared_and_says_so()
    {
        var atlas = new GlyphAtlas("test", GlyphAtlas.MaxSize);
        var texture = atlas.Texture;
        int added = 0;
        // Add returns false when it had to clear the atlas, here for the 65th glyph.
        while (atlas.Add(new GlyphKey(0, added, 500, false), Square(500)))
        {
            if (++added == 2) texture = atlas.Texture;
        }
        Assert.Equal(64, added); // 8 x 8 glyphs of 501 pixels fill 4096
        Assert.Equal(1, atlas.GlyphCount);
        // The texture shows the cleared atlas: the glyph that started it over, and nothing where the second one was.
        int version = texture.Version;
        Assert.Same(texture, atlas.Texture);
        Assert.True(texture.Version > version);
        Assert.Equal(200, texture.GetPixel(1, texture.Height - 2).A);
        Assert.Equal(0, texture.GetPixel(502, texture.Height - 2).A);
        // With its one-pixel gap this glyph needs 4097, too much even for an empty atlas.
        Assert.Throws<ArgumentException>(() => atlas.Add(new GlyphKey(0, -1, 5000, false), Square(4096)));
    }
}
