/*
 * Runs TextEffect.ModifyMesh, and in one test OutlineEx.ModifyMesh, on small hand-built meshes and
 * checks the vertices that come back. The constructor gives a text in a fresh UiScene a red, green
 * and blue gradient and a grey outline of width 2; a test then picks the gradient type and outline
 * mode, passes in the quad from Glyph and reads the result. Vertices shows the buffer as stored,
 * while ReadTriangleStream expands it through the indices, six entries to a quad. One test works
 * through rebuilt frames instead, to cover the set-up a live text goes through.
 */
using System.Numerics;
using System.Reflection;
using Framework.GameCore.TextEffects;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

/// <summary>
/// UiScene resets the process-wide world, so this class shares a collection with the other tests
/// that touch such state; xunit runs the tests of one collection one after another.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class TextEffectTests
{
    /// <summary>
    /// The expected bytes of the colours set in the constructor. The alpha of Grey is 200, not 255,
    /// so a test can tell the outline's own alpha from a gradient alpha.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255), Grey = new(9, 9, 9, 200);

    private readonly UiScene _scene = new();
    private readonly Text _text;
    private readonly TextEffect _effect;

    /// <summary>
    /// Runs again for each test case. The gradient type, colour offset and outline switches are
    /// left at their defaults, and some tests rely on that: the two-colour test sets no type, and
    /// the sideways test expects the middle row halfway down.
    /// </summary>
    public TextEffectTests()
    {
        _text = _scene.Add<Text>("Label", Vector2.Zero, new Vector2(100, 40));
        _effect = _text.SceneObject.AddComponent<TextEffect>();
        _effect.SetTopColor(Color.Red);
        _effect.SetBottomColor(Color.Blue);
        _effect.SetMiddleColor(Color.Green);
        _effect.SetOutLineColor(new Color32(9, 9, 9, 200));
        _effect.SetOutLineWidth(2);
    }

    /// <summary>
    /// One glyph from (0, 0) to (4, 10) in the text's own grey, its atlas rectangle (0.1, 0.7) to (0.3, 0.9), upright
    /// or lying on its side; the normal and first extra channel as a text gives them, the other channels set so a clear shows.
    /// </summary>
    private static MeshBuilder Glyph(bool rotated = false, float width = 4)
    {
        var builder = new MeshBuilder();
        // Corners run top left, top right, bottom right, bottom left. The colour and position
        // checks by index depend on this order.
        Vector2[] positions = [new(0, 10), new(width, 10), new(width, 0), new(0, 0)];
        // In the rotated set, moving across the glyph changes V and moving down it changes U, so a
        // middle row that only ever interpolated V would go wrong.
        Vector2[] uvs = rotated
            ? [new(0.1f, 0.7f), new(0.1f, 0.9f), new(0.3f, 0.9f), new(0.3f, 0.7f)]
            : [new(0.1f, 0.9f), new(0.3f, 0.9f), new(0.3f, 0.7f), new(0.1f, 0.7f)];
        Span<UIVertex> quad = stackalloc UIVertex[4];
        for (int i = 0; i < 4; i++)
        {
            quad[i] = UIVertex.Simple;
            quad[i].Position = new Vector3(positions[i], 0);
            quad[i].Uv0 = uvs[i];
            // A marker value: the one-colour test expects (7, 7) back, which shows that this
            // channel was not cleared with the two after it.
            quad[i].Uv1 = new Vector2(7, 7);
            quad[i].Uv2 = quad[i].Uv3 = Vector2.One;
            quad[i].Color = new Color32(128, 128, 128, 255);
        }
        builder.AddQuad(quad);
        return builder;
    }

    private static UIVertex[] Vertices(MeshBuilder b) => Enumerable.Range(0, b.VertexCount).Select(b.ReadVertex).ToArray();

    [Fact]
    public void One_colour_keeps_the_glyph_and_clears_the_last_two_channels()
    {
        _effect.SetGradientType(GradientType.OneColor);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var v = Vertices(b);
        Assert.Equal((4, 6), (b.VertexCount, b.IndexCount));
        Assert.All(v, x => Assert.Equal((new Color32(128, 128, 128, 255), new Vector2(7, 7), Vector2.Zero, Vector2.Zero), (x.Color, x.Uv1, x.Uv2, x.Uv3)));
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        // The X values spell out the winding: top left, top right, bottom right, then bottom
        // right, bottom left, top left.
        Assert.Equal([0f, 4, 4, 4, 0, 0], stream.Select(s => s.Position.X));
    }

    /// <summary>
    /// The glyph comes in grey (128, 128, 128), and none of it is left: the gradient replaces the
    /// vertex colour and does not multiply it.
    /// </summary>
    [Fact]
    public void Two_colours_paint_the_top_and_the_bottom_whatever_the_texts_colour()
    {
        var b = Glyph();
        _effect.ModifyMesh(b);
        Assert.Equal([Red, Red, Blue, Blue], Vertices(b).Select(v => v.Color));
    }

    /// <summary>
    /// With t the offset clamped to 0..1, the left end sits at 10 - 10t and the right end 0.1t
    /// lower. Offset 0.5 gives 5 and 4.95; offset 2 counts as 1 and gives 0 and -0.1, just below
    /// the glyph; offset -1 counts as 0 and leaves both ends at the top.
    /// </summary>
    public static TheoryData<float, float, float> MiddleRows => new()
    {
        // colour offset, height of L, height of R
        { 0.5f, 5f, 4.95f },
        { -1f, 10f, 10f },
        { 2f, 0f, -0.1f },
    };

    [Theory]
    [MemberData(nameof(MiddleRows))]
    public void Three_colours_split_the_glyph_at_a_middle_row_whose_offset_is_clamped(float offset, float left, float right)
    {
        _effect.SetGradientType(GradientType.ThreeColor);
        _effect.SetColorOffset(offset);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var v = Vertices(b);
        Assert.Equal(8, v.Length);
        // Two stacked quads of four vertices. The middle row is stored twice, as the bottom of the
        // upper quad (2 and 3) and the top of the lower one (4 and 5), hence four greens in a row.
        Assert.Equal([Red, Red, Green, Green, Green, Green, Blue, Blue], v.Select(x => x.Color));
        Assert.Equal((right, left), (v[2].Position.Y, v[3].Position.Y), new FloatPair());
        Assert.Equal((4f, 0f), (v[2].Position.X, v[3].Position.X));
        float t = Math.Clamp(offset, 0, 1);
        // Both ends take V from the same t, so the small drop of the right end shows in its
        // position but not in its texture coordinate. Offset 0.5 gives V = 0.8 on both sides.
        Assert.Equal(new Vector2(0.3f, 0.9f - 0.2f * t), v[2].Uv0, new VectorNear());
        Assert.Equal(new Vector2(0.1f, 0.9f - 0.2f * t), v[3].Uv0, new VectorNear());
    }

    [Fact]
    public void A_glyph_lying_on_its_side_in_the_atlas_takes_its_middle_texture_coordinates_across()
    {
        _effect.SetGradientType(GradientType.ThreeColor);
        var b = Glyph(rotated: true);
        _effect.ModifyMesh(b);
        var v = Vertices(b);
        Assert.Equal(new Vector2(0.2f, 0.9f), v[2].Uv0, new VectorNear()); // between TR (0.1, 0.9) and BR (0.3, 0.9)
        Assert.Equal(new Vector2(0.2f, 0.7f), v[3].Uv0, new VectorNear());
    }

    /// <summary>
    /// Five copies of the face, four for the outline and one on top: 5 × 4 = 20 vertices for two
    /// colours, 5 × 8 = 40 for three.
    /// </summary>
    public static TheoryData<GradientType, int> VertexOutlines => new() { { GradientType.TwoColor, 20 }, { GradientType.ThreeColor, 40 } };

    [Theory]
    [MemberData(nameof(VertexOutlines))]
    public void The_vertex_outline_puts_four_diagonal_copies_in_the_outline_colour_under_the_glyph(GradientType type, int vertices)
    {
        _effect.SetGradientType(type);
        _effect.SetEnableOutline(true);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var v = Vertices(b);
        int per = vertices / 5;
        Assert.Equal(vertices, v.Length);
        // Six indices for each four vertices: 20 vertices need 30 indices, 40 need 60.
        Assert.Equal(vertices / 4 * 6, b.IndexCount);
        Vector2[] offsets = [new(-2, 2), new(2, 2), new(-2, -2), new(2, -2)];
        for (int copy = 0; copy < 4; copy++)
        {
            // Quads draw in buffer order, so the face has to be the fifth block to lie over its
            // outline. Each copy is measured by its first vertex against the first vertex of that
            // block.
            Assert.Equal(new Vector3(offsets[copy], 0), v[copy * per].Position - v[4 * per].Position);
            Assert.All(v.Skip(copy * per).Take(per), x => Assert.Equal(Grey, x.Color));
        }
        Assert.Equal(Red, v[4 * per].Color);
    }

    /// <summary>
    /// The gradient type goes in before the outline is switched on, so the outline is set up for
    /// that type. The test that switches the gradient afterwards covers the other order.
    /// </summary>
    private void ShaderOutline(GradientType type)
    {
        _effect.SetGradientType(type);
        _effect.SetEnableOutline(true);
        _effect.SetShaderOutLine(true);
    }

    [Fact]
    public void The_shader_outline_widens_each_glyph_triangle_and_hands_the_shader_its_channels()
    {
        ShaderOutline(GradientType.TwoColor);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        Assert.Equal(6, stream.Count);
        // Each side moves out by the width 2, so 0..4 becomes -2..6 across and 0..10 becomes
        // -2..12 up.
        Vector2[] corners = [new(-2, 12), new(6, 12), new(6, -2), new(6, -2), new(-2, -2), new(-2, 12)];
        // 0.05 atlas units per unit across, 0.02 down: two units more on each side.
        Vector2[] uvs = [new(0, 0.94f), new(0.4f, 0.94f), new(0.4f, 0.66f), new(0.4f, 0.66f), new(0, 0.66f), new(0, 0.94f)];
        for (int i = 0; i < 6; i++)
        {
            var v = stream[i];
            Assert.Equal(corners[i], new Vector2(v.Position.X, v.Position.Y));
            Assert.Equal(uvs[i], v.Uv0, new VectorNear());
            // The lowest and highest corner of the glyph's atlas rectangle before widening travel
            // in Uv1 and Uv2. The outline width is in the normal's Z, and the colour (9, 9, 9,
            // 200) is split: red and green in Uv3, blue and alpha in the tangent's Z and W.
            Assert.Equal((new Vector2(0.1f, 0.7f), new Vector2(0.3f, 0.9f)), (v.Uv1, v.Uv2), new PairNear());
            Assert.Equal(new Vector3(0, 0, 2), v.Normal);
            Assert.Equal(new Vector4(0, 0, 9 / 255f, 200 / 255f), v.Tangent);
            Assert.Equal(new Vector2(9 / 255f, 9 / 255f), v.Uv3);
            // Entries 0, 1 and 5 of the stream are the top corners and so carry the top colour.
            Assert.Equal(i < 2 || i == 5 ? Red : Blue, v.Color);
        }
        Assert.Equal(TextEffect.OutLineShaderName, _text.Material.Shader.Name);
        // HasFlag with two flags joined is true only when the canvas has both switched on.
        Assert.True(_scene.Canvas.AdditionalShaderChannels.HasFlag(AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Tangent));
    }

    [Fact]
    public void The_three_colour_shader_outline_widens_only_the_full_quad_under_each_glyph()
    {
        ShaderOutline(GradientType.ThreeColor);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        // Six entries for the full quad and twelve for the two half quads. The full quad must come
        // first to be drawn beneath the halves, which keep a normal Z of -1 and an empty Uv2.
        Assert.Equal(18, stream.Count);
        Assert.All(stream.Take(6), v => Assert.Equal(2, v.Normal.Z));
        Assert.All(stream.Skip(6), v => Assert.Equal((-1f, Vector2.Zero), (v.Normal.Z, v.Uv2)));
        Assert.Equal(-2, stream.Take(6).Min(v => v.Position.Y));
        Assert.Equal(0, stream.Skip(6).Min(v => v.Position.Y));
    }

    [Fact]
    public void Switching_the_gradient_after_the_set_up_still_outlines_every_glyph_whole()
    {
        ShaderOutline(GradientType.TwoColor);
        _effect.SetGradientType(GradientType.ThreeColor); // no refresh of the outline settings
        var b = Glyph();
        _effect.ModifyMesh(b);
        var stream = new List<UIVertex>();
        b.ReadTriangleStream(stream);
        Assert.Equal(6, stream.Count(v => v.Normal.Z == 2)); // the half quads were left alone
    }

    [Fact]
    public void A_mesh_that_is_not_whole_quads_and_a_glyph_of_no_width_are_handled_without_fault()
    {
        _effect.SetEnableOutline(true);
        var stream = new MeshBuilder();
        // Thirty vertices are ten triangles but not a multiple of four, so they cannot be read as
        // quads. The counts must stay 30 and 30, with no outline copies added.
        var list = Enumerable.Repeat(UIVertex.Simple, 30).ToList();
        stream.AddTriangleStream(list);
        _effect.ModifyMesh(stream);
        Assert.Equal((30, 30), (stream.VertexCount, stream.IndexCount));

        _effect.SetShaderOutLine(true);
        // With no width, the atlas units per unit across would be 0.2 / 0, so this checks that no
        // infinity or NaN reaches the texture coordinates.
        var flat = Glyph(width: 0);
        _effect.ModifyMesh(flat);
        Assert.All(Vertices(flat), v => Assert.True(float.IsFinite(v.Uv0.X) && float.IsFinite(v.Uv0.Y)));
    }

    [Fact]
    public void An_outline_stream_too_short_for_a_triangle_or_a_three_colour_block_is_left_alone()
    {
        var outline = _text.SceneObject.AddComponent<OutlineEx>();
        outline.SwitchShaderOutLine(true);
        outline.OutlineWidth = 3;
        var two = new MeshBuilder();
        two.AddTriangleStream([.. Enumerable.Repeat(UIVertex.Simple, 0)]);
        outline.ModifyMesh(two);
        Assert.Equal(0, two.VertexCount);

        outline.SetUseThree(true);
        // A three-colour block takes 18 stream entries, 6 for the full quad and 12 for the halves,
        // so 12 do not make one. Had any been widened, its normal Z would hold the width 3 and not
        // -1.
        var twelve = new MeshBuilder();
        twelve.AddTriangleStream([.. Enumerable.Repeat(UIVertex.Simple, 12)]);
        outline.ModifyMesh(twelve);
        Assert.All(Vertices(twelve), v => Assert.Equal(-1, v.Normal.Z));
    }

    /// <summary>
    /// The value is clamped to 0..1, scaled by 255 and cut, not rounded: 0.5 gives 127.5 and so
    /// 127.
    /// </summary>
    public static TheoryData<float, byte> Alphas => new() { { 0.5f, 127 }, { 1.2f, 255 }, { -0.1f, 0 } };

    [Theory]
    [MemberData(nameof(Alphas))]
    public void SetAlpah_sets_the_gradient_alphas_within_a_byte_and_leaves_the_outline_alone(float value, byte alpha)
    {
        _effect.SetGradientType(GradientType.ThreeColor);
        _effect.SetEnableOutline(true);
        _effect.SetAlpah(value);
        var b = Glyph();
        _effect.ModifyMesh(b);
        var v = Vertices(b);
        // Of the 40 vertices the first 32 are the four outline copies of eight and the last 8 are
        // the face.
        Assert.All(v.Skip(32), x => Assert.Equal(alpha, x.Color.A));
        Assert.All(v.Take(32), x => Assert.Equal(200, x.Color.A));
    }

    [Fact]
    public void A_text_empty_when_enabled_gets_the_shader_set_up_at_its_first_rebuild()
    {
        var obj = new SceneObject("Late");
        // The object stays inactive while its components and private fields are put in place, so
        // enabling sees them already set, with the text still empty. The text is filled only after
        // a first frame.
        obj.SetActive(false);
        obj.Transform.SetParent(_scene.Canvas.Transform, false);
        var text = obj.AddComponent<Text>();
        var outline = obj.AddComponent<OutlineEx>();
        var effect = obj.AddComponent<TextEffect>();
        // The fields are found by name through reflection: renaming one in TextEffect still
        // compiles, but this line then fails on a null field.
        foreach (var (name, value) in new (string, object)[] { ("m_OpenShaderOutLine", true), ("m_EnableOutLine", true), ("m_OutlineEx", outline) })
            typeof(TextEffect).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(effect, value);
        obj.SetActive(true);
        _scene.Frame();
        text.TextValue = "filled later";
        _scene.Frame();

        Assert.Equal(TextEffect.OutLineShaderName, text.Material.Shader.Name);
        Assert.True(outline.OpenState);
        Assert.True(_scene.Canvas.AdditionalShaderChannels.HasFlag(AdditionalCanvasShaderChannels.Normal));
    }

    /// <summary>
    /// The getter tells two cases apart: no graphic on the object throws when the property is read,
    /// while a graphic of another kind, here an Image, gives null.
    /// </summary>
    [Fact]
    public void TextGraphic_is_an_error_without_a_graphic_and_null_for_one_that_is_no_text()
    {
        var bare = new SceneObject("Bare").AddComponent<TextEffect>();
        Assert.Equal("No Find base Graphic!!", Assert.Throws<InvalidOperationException>(() => bare.TextGraphic).Message);
        var image = _scene.Add<Image>("Image", Vector2.Zero, Vector2.One).SceneObject.AddComponent<TextEffect>();
        Assert.Null(image.TextGraphic);
    }

    /// <summary>
    /// Allows for float rounding in interpolated coordinates. Nearness is not transitive, so no
    /// useful hash can agree with Equals, and the constant 0 keeps the contract that equal values
    /// share a hash.
    /// </summary>
    private sealed class VectorNear : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class PairNear : IEqualityComparer<(Vector2, Vector2)>
    {
        public bool Equals((Vector2, Vector2) a, (Vector2, Vector2) b) => new VectorNear().Equals(a.Item1, b.Item1) && new VectorNear().Equals(a.Item2, b.Item2);
        public int GetHashCode((Vector2, Vector2) v) => 0;
    }

    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((float, float) v) => 0;
    }
}
