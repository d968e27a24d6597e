/*
 * Checks the geometry that UI graphics generate: when a mesh is rebuilt, how mesh effects alter
 * it, and which vertices each image type produces. Apart from the MeshBuilder test, the tests put
 * an image on a fixture canvas, run ui.Frame so that its mesh is populated and passed through its
 * effects, then read image.Mesh. Positions are relative to the image's centre, so a width of 100
 * runs from -50 to 50. Two private helpers observe the process from inside, one counting
 * populations and one logging effect calls.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

public class GraphicMeshTests
{
    /// <summary>
    /// Counts how often the mesh is generated and leaves the geometry to the base class, so it
    /// behaves like an ordinary image.
    /// </summary>
    private sealed class CountingImage : Image
    {
        public int Populations;
        protected override void OnPopulateMesh(MeshBuilder builder) { Populations++; base.OnPopulateMesh(builder); }
    }

    private sealed class Recolour : BaseMeshEffect
    {
        /// <summary>
        /// Shared by all instances so that the order between effects can be seen. It outlives a
        /// test, so clear it before the frame under observation.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public override void ModifyMesh(MeshBuilder builder)
        {
            // Logged before the early return, because the test needs to see that a disabled effect
            // is still called and has to check its own state.
            Calls.Add(Label + (IsActive() ? "" : " (inactive)"));
            if (!IsActive()) return;
            for (int i = 0; i < builder.VertexCount; i++)
            {
                var v = builder.ReadVertex(i);
                v.Color = new Color32(1, 2, 3, 4);
                builder.WriteVertex(v, i);
            }
        }
    }

    /// <summary>
    /// Borders of 10 on a sprite 40 wide put the vertical cuts at u 0.25 and 0.75.
    /// </summary>
    private static Sprite NineSliceSprite() =>
        Sprite.Create(UiFixture.SolidTexture(40, 20, Color32.White), new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 5, 10, 5));

    [Fact]
    public void An_unchanged_graphic_is_not_rebuilt_and_a_change_rebuilds_it_once()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<CountingImage>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(50, 50));
        // Three frames with no change in between must still give a single population.
        ui.Frame(3);
        Assert.Equal(1, image.Populations);

        // Two changes before the next frame cost one rebuild, which uses the last colour; the
        // second frame then adds none.
        image.Color = Color.Red;
        image.Color = Color.Blue;
        ui.Frame(2);
        Assert.Equal(2, image.Populations);
        Assert.Equal(new Color32(0, 0, 255, 255), image.Mesh.Vertices[0].Color);
    }

    [Fact]
    public void Mesh_effects_run_after_population_in_component_order_including_disabled_ones()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(50, 50));
        var first = image.SceneObject.AddComponent<Recolour>();
        first.Label = "first";
        first.Enabled = false;
        image.SceneObject.AddComponent<Recolour>().Label = "second";
        Recolour.Calls.Clear();
        ui.Frame();
        Assert.Equal(["first (inactive)", "second"], Recolour.Calls);
        // The disabled effect returned early, so this colour comes from the second one alone.
        Assert.All(image.Mesh.Vertices, v => Assert.Equal(new Color32(1, 2, 3, 4), v.Color));
    }

    [Fact]
    public void Triangle_stream_round_trip_gives_three_vertices_per_triangle()
    {
        var builder = new MeshBuilder();
        var corners = new UIVertex[4];
        // Each corner's x equals its index, so the stream's x values spell out the index order.
        for (int i = 0; i < 4; i++) { corners[i] = UIVertex.Simple; corners[i].Position = new Vector3(i, 0, 0); }
        builder.AddQuad(corners);
        var stream = new List<UIVertex>();
        builder.ReadTriangleStream(stream);
        // The quad becomes triangles 0, 1, 2 and 2, 3, 0; the shared corners 0 and 2 are written
        // out twice.
        Assert.Equal([0f, 1, 2, 2, 3, 0], stream.Select(v => v.Position.X));

        builder.Clear();
        builder.AddTriangleStream(stream);
        // A stream is added without joining equal vertices again, so the quad's 4 vertices come
        // back as 6.
        Assert.Equal(6, builder.VertexCount);
        Assert.Equal(6, builder.IndexCount);
        // Four vertices do not form whole triangles, and the builder refuses them rather than
        // dropping the rest.
        Assert.Throws<ArgumentException>(() => builder.AddTriangleStream(stream.Take(4).ToList()));
    }

    [Fact]
    public void Shadow_and_outline_put_their_copies_first_with_the_effect_colour_and_vertex_alpha()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(10, 10));
        image.Color = new Color(1, 1, 1, 0.5f);
        var outline = image.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Color.Red;
        // 700 lies beyond the accepted range and is held to 600 when read back; -2 passes
        // unchanged.
        outline.EffectDistance = new Vector2(700, -2);
        ui.Frame();

        Assert.Equal(new Vector2(600, -2), outline.EffectDistance);
        var v = image.Mesh.Vertices;
        // Effects work on triangle streams, so the quad counts 6 vertices: four outline copies
        // plus the image itself make 5 * 6 = 30.
        Assert.Equal(30, v.Count);
        // The copies start at 0, 6, 12 and 18, with offsets (x, y), (x, -y), (-x, y) and (-x, -y)
        // for the distance (600, -2).
        Assert.Equal(new Vector3(-5 + 600, -5 - 2, 0), v[0].Position);
        Assert.Equal(new Vector3(-5 + 600, -5 + 2, 0), v[6].Position);
        Assert.Equal(new Vector3(-5 - 600, -5 - 2, 0), v[12].Position);
        Assert.Equal(new Vector3(-5 - 600, -5 + 2, 0), v[18].Position);
        // The effect's alpha is multiplied by the vertex's: 0.5 becomes 128, and 255 * 128 / 255
        // stays 128.
        Assert.Equal(new Color32(255, 0, 0, 128 * 255 / 255), v[0].Color);
        // The image's own quad comes last, so it is drawn over its outline.
        Assert.Equal(new Vector3(-5, -5, 0), v[24].Position);
        Assert.Equal(new Color32(255, 255, 255, 128), v[24].Color);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_shrinks_borders_that_do_not_fit()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(100, 40));
        image.Sprite = NineSliceSprite();
        image.Type = ImageType.Sliced;
        ui.Frame();
        var xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var us = image.Mesh.Vertices.Select(v => v.Uv0.X).Distinct().Order().ToArray();
        // The corners keep their 10 units whatever the width, so the inner cuts are at -50 + 10
        // and 50 - 10.
        Assert.Equal([-50f, -40, 40, 50], xs);
        Assert.Equal([0f, 0.25f, 0.75f, 1], us);
        // Three columns by three rows make nine quads of 4 vertices, the centre included.
        Assert.Equal(36, image.Mesh.Vertices.Count);

        image.FillCenter = false;
        // Two borders of 10 need 20 units but only 10 are there, so each shrinks to 5 and the
        // inner cuts meet at 0.
        image.RectTransform.SizeDelta = new Vector2(10, 40);
        ui.Frame();
        xs = image.Mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([-5f, 0, 5], xs);
    }

    [Fact]
    public void Tiled_image_repeats_the_sprite_at_native_size_and_cuts_the_last_tile()
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(25, 10));
        image.Sprite = Sprite.Create(UiFixture.SolidTexture(10, 10, Color32.White), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 100);
        image.Type = ImageType.Tiled;
        ui.Frame();
        var v = image.Mesh.Vertices;
        // A width of 25 takes tiles of 10, 10 and 5, so three quads.
        Assert.Equal(12, v.Count);
        Assert.Equal([-12.5f, -2.5f, 7.5f, 12.5f], v.Select(p => p.Position.X).Distinct().Order());
        // The third quad starts at vertex 8; being half a tile wide, it uses the texture only up
        // to u 0.5.
        Assert.Equal(0.5f, v.Skip(8).Max(p => p.Uv0.X), 4);
    }

    /// <summary>
    /// The last four numbers are the left, bottom, right and top bounds. For the straight fills the
    /// origin picks the starting edge: horizontally 0 is the left and 1 the right, so a quarter of
    /// 100 covers -50 to -25 or 25 to 50. Half of Radial90 sweeps 45 degrees from a corner, and the
    /// resulting triangle still touches all four sides, so its bounds are the full square.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50, -50, -25, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, -50, 50, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, -50, 0, 50, 50)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 0, 0, 50, 50)]   // from the top, clockwise: the upper right quarter
    [InlineData(FillMethod.Radial90, 0, 0.5f, -50, -50, 50, 50)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, -50, -50, 0, 50)]  // centred on the bottom edge, clockwise from the left
    public void Filled_image_covers_the_expected_bounds(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var ui = new UiFixture();
        var image = UiFixture.Add<Image>(ui.Canvas(), "Image", Vector2.Zero, new Vector2(100, 100));
        image.Sprite = Sprite.Create(UiFixture.SolidTexture(8, 8, Color32.White), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        ui.Frame();
        var p = image.Mesh.Vertices.Select(v => v.Position).ToArray();
        // Rounding to three places absorbs the float error in the computed cut points.
        var bounds = new[] { p.Min(v => v.X), p.Min(v => v.Y), p.Max(v => v.X), p.Max(v => v.Y) }.Select(f => MathF.Round(f, 3));
        Assert.Equal([x0, y0, x1, y1], bounds);
        var uv = image.Mesh.Vertices.Select(v => v.Uv0).ToArray();
        // The texture must be cut along with the shape, not squeezed into it: a fill covering a
        // quarter of the width spans a quarter of u.
        Assert.Equal((x1 - x0) / 100, uv.Max(u => u.X) - uv.Min(u => u.X), 3);
    }
}
