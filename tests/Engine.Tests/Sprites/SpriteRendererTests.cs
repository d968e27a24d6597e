/*
 * Draws sprites into a headless device and checks both the recorded draw calls and the pixels read
 * back. xUnit builds a new instance of the class for each test case, so the fixture field gives
 * every case a fresh world and camera. A test adds renderers, steps a frame, then reads the sprite
 * count, the draws and the pixels, which describe the latest frame only. Expected screen positions
 * are (100 + 10x, 50 + 10y) for a world point (x, y).
 */
using System.Numerics;
using System.Text;
using scenelib;
using scenelib.Rendering;

namespace Engine.Tests.Sprites;

public sealed class SpriteRendererTests
{
    /// <summary>
    /// Equals the black clear colour that the fixture sets, so a pixel of this colour was not
    /// covered by a sprite.
    /// </summary>
    private static readonly Color32 Clear = new(0, 0, 0, 255);
    /// <summary>
    /// Has to stay an instance field: building it resets the world, so a static one would let
    /// renderers from one case show up in the next.
    /// </summary>
    private readonly SpriteFixture _f = new();

    [Fact]
    public void A_sprite_is_drawn_through_the_camera_at_its_transform_with_its_tint()
    {
        // The texels are never set, because this test looks only at the geometry, the UVs and the
        // tint.
        var texture = new Texture2D(8, 4);
        // The right half of the texture, pivot at its centre: 4x4 pixels at 2 pixels per unit, so 2x2 units.
        var sprite = Sprite.Create(texture, new Rect(4, 0, 4, 4), new Vector2(0.5f, 0.5f), pixelsPerUnit: 2);
        var renderer = SpriteFixture.Add(sprite);
        renderer.Transform.Position = new Vector3(3, 1, 0);
        // Stretches only the width, so the 2x2 unit sprite becomes 4x2 and a mix-up of the axes
        // would show.
        renderer.Transform.LocalScale = new Vector3(2, 1, 1);
        var tint = new Color(1f, 0.5f, 0.25f, 0.5f);
        renderer.Color = tint;

        _f.Frame();

        Assert.Equal(1, _f.Effects.SpritesDrawn);
        var draw = Assert.Single(_f.Device.Draws);
        Assert.Equal(texture.Upload(_f.Device), draw.Texture);
        // Corners run bottom left, top left, top right, bottom right. In x they lie at 130 - 20
        // and 130 + 20, in y at 60 - 10 and 60 + 10. The rectangle starts at texel 4 of 8, so U
        // runs from 0.5 to 1 while V covers the full height.
        var v = _f.Device.VerticesOf(draw).ToArray();
        // Centre (3, 1) is screen (130, 60); 4x2 units are 40x20 pixels.
        Assert.Equal([new(110, 50), new(110, 70), new(150, 70), new(150, 50)], v.Select(x => x.Position));
        Assert.Equal([new(0.5f, 0), new(0.5f, 1), new(1, 1), new(1, 0)], v.Select(x => x.Uv));
        Assert.All(v, x => Assert.Equal((Color32)tint, x.Color));
        Assert.Equal(6, draw.IndexCount);
    }

    private static readonly Color32 R = SpriteFixture.Red, B = SpriteFixture.Blue, G = SpriteFixture.Green, W = SpriteFixture.White;

    /// <summary>
    /// The red quarter touches the pivot and stays next to it under any flip. With flipX the
    /// picture therefore moves from x 100..120 to 80..100, and its bottom row reads blue, red from
    /// the left.
    /// </summary>
    public static TheoryData<bool, bool, RectInt, Color32[]> Flips => new()
    {
        // flipX, flipY, the pixels covered (pivot at screen (100, 50)), colours bottom left, bottom right, top left, top right
        { false, false, new RectInt(100, 50, 20, 20), [R, B, G, W] },
        { true, false, new RectInt(80, 50, 20, 20), [B, R, W, G] },
        { false, true, new RectInt(100, 30, 20, 20), [G, W, R, B] },
        { true, true, new RectInt(80, 30, 20, 20), [W, G, B, R] },
    };

    [Theory]
    [MemberData(nameof(Flips))]
    public void Flipping_mirrors_the_picture_about_the_pivot(bool flipX, bool flipY, RectInt area, Color32[] quarters)
    {
        var renderer = SpriteFixture.Add(SpriteFixture.Quarters());
        renderer.FlipX = flipX;
        renderer.FlipY = flipY;

        _f.Frame();

        // The quarters are 10 pixels wide, so offsets 5 and 15 hit their middles, away from edges
        // where rounding could matter. For the area at (80, 30) the samples are x 85 and 95, y 35
        // and 45.
        int left = area.X + 5, right = area.X + 15, bottom = area.Y + 5, top = area.Y + 15;
        Assert.Equal(quarters, new[] { _f.Pixel(left, bottom), _f.Pixel(right, bottom), _f.Pixel(left, top), _f.Pixel(right, top) });
        // Probes 2 pixels outside each of the four sides; the area is 20 wide, so +22 is just
        // beyond the far edge. This catches a sprite that is drawn too large or in both places.
        Assert.Equal(Clear, _f.Pixel(area.X - 2, bottom));
        Assert.Equal(Clear, _f.Pixel(area.X + 22, bottom));
        Assert.Equal(Clear, _f.Pixel(left, area.Y - 2));
        Assert.Equal(Clear, _f.Pixel(left, area.Y + 22));
    }

    [Fact]
    public void Higher_sorting_orders_draw_over_lower_and_equal_orders_keep_enable_order()
    {
        var red = SpriteFixture.Solid(SpriteFixture.Red);
        var blue = SpriteFixture.Solid(SpriteFixture.Blue);
        // Added before the blue ones, so enable order alone would put it at the bottom; only its
        // sorting order can bring it to the front.
        var top = SpriteFixture.Add(red, "top");
        top.SortingOrder = 1;
        var first = SpriteFixture.Add(blue, "first");
        var second = SpriteFixture.Add(blue, "second");
        // A cyan tint leaves blue texels blue, so the pixel checks are unaffected, but the vertex
        // colour now tells this quad from the first.
        second.Color = new Color(0, 1, 1, 1);

        _f.Frame();

        Assert.Equal(SpriteFixture.Red, _f.Pixel(100, 50));
        // The two of one texture go out as one draw, in enable order; the higher order comes last.
        Assert.Equal(2, _f.Device.Draws.Count);
        var batch = _f.Device.VerticesOf(_f.Device.Draws[0]);
        // Two quads of four vertices make 8. Vertex 0 belongs to the first renderer with its white
        // default tint, vertex 4 to the second.
        Assert.Equal((8, (Color32)Color.White, new Color32(0, 255, 255, 255)), (batch.Length, batch[0].Color, batch[4].Color));
        Assert.Equal(red.Texture.Upload(_f.Device), _f.Device.Draws[1].Texture);

        // Changing the order after a frame has been drawn must count in the next one: red now goes
        // out first and the blue batch covers it.
        top.SortingOrder = -1;
        _f.Frame();
        Assert.Equal(SpriteFixture.Blue, _f.Pixel(100, 50));
        Assert.Equal(red.Texture.Upload(_f.Device), _f.Device.Draws[0].Texture);
    }

    /// <summary>
    /// Each row takes the renderer away by a different route, through itself, its object, its
    /// parent or its sprite. The string only labels the case, and the parent row relies on the test
    /// having given the object a parent.
    /// </summary>
    public static TheoryData<string, Action<SpriteRenderer>> Hidden => new()
    {
        { "renderer disabled", r => r.Enabled = false },
        { "object inactive", r => r.SceneObject.SetActive(false) },
        { "parent inactive", r => r.Transform.Parent!.SceneObject.SetActive(false) },
        { "renderer destroyed", r => Object.DestroyImmediate(r) },
        { "object destroyed", r => Object.Destroy(r.SceneObject) },
        { "no sprite", r => r.Sprite = null },
        { "sprite destroyed", r => Object.DestroyImmediate(r.Sprite!) },
    };

    [Theory]
    [MemberData(nameof(Hidden))]
    public void A_renderer_that_is_off_or_has_no_sprite_draws_nothing(string _, Action<SpriteRenderer> hide)
    {
        var parent = new SceneObject("parent");
        var renderer = SpriteFixture.Add(SpriteFixture.Quarters(), parent: parent.Transform);
        // Shows that the sprite was visible beforehand; without this the zero counts below could
        // pass for a sprite that never drew.
        _f.Frame();
        Assert.Equal(1, _f.Effects.SpritesDrawn);

        hide(renderer);
        // The counts are read from the second frame, so a removal that takes effect only in the
        // course of the first is still accepted.
        _f.Frame();
        _f.Frame();

        Assert.Equal(0, _f.Effects.SpritesDrawn);
        Assert.Empty(_f.Device.Draws);
    }

    [Fact]
    public void Re_enabled_and_copied_renderers_each_draw_once()
    {
        var renderer = SpriteFixture.Add(SpriteFixture.Quarters());
        // Each switch off and on could register the renderer again. A duplicate would leave the
        // pixels unchanged, so it is the count of 2 that exposes it.
        renderer.Enabled = false;
        renderer.Enabled = true;
        renderer.SceneObject.SetActive(false);
        renderer.SceneObject.SetActive(true);
        var copy = Object.Instantiate(renderer.SceneObject);
        // Puts the pivot of the copy at screen (50, 20), so its red quarter is sampled at (55,
        // 25), clear of the one at (105, 55).
        copy.Transform.Position = new Vector3(-5, -3, 0);

        _f.Frame();

        Assert.Equal(2, _f.Effects.SpritesDrawn);
        Assert.Equal(SpriteFixture.Red, _f.Pixel(105, 55));
        Assert.Equal(SpriteFixture.Red, _f.Pixel(55, 25));
    }

    [Fact]
    public void Templates_know_the_renderer_by_name()
    {
        const string json = """
            { "format": 1, "root": { "name": "Coin", "components": [
                { "type": "SpriteRenderer", "fields": { "color": [1, 0, 0, 0.5], "flipX": true, "sortingOrder": 3 } } ] } }
            """;
        var template = SceneTemplate.Parse("Coin", Encoding.UTF8.GetBytes(json), null, out var reason);
        Assert.True(template != null, reason);

        var renderer = template.Instantiate().GetComponent<SpriteRenderer>();

        Assert.True(renderer != null);
        // The JSON says nothing of flipY, so false here shows that an omitted field keeps its
        // default.
        Assert.Equal((new Color(1, 0, 0, 0.5f), true, false, 3), (renderer.Color, renderer.FlipX, renderer.FlipY, renderer.SortingOrder));
    }
}
