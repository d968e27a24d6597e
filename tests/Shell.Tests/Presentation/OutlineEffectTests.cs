/*
 * Checks the outline effects, which draw an outline by putting shifted, recoloured copies of a
 * triangle stream in front of the stream itself. A case attaches an effect to an Image in the
 * scene, passes it a six-vertex quad and compares the resulting vertices with offsets or counts
 * worked out by hand. The theory tables are static while the scene belongs to a test instance, so
 * their rows hold factories that the test calls with itself.
 */
using System.Numerics;
using System.Reflection;
using scenelib;
using scenelib.UI;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class OutlineEffectTests
{
    /// <summary>
    /// xUnit makes a new test object for each case, so effects left in one scene don't reach the
    /// next.
    /// </summary>
    private readonly UiScene _scene = new();

    /// <summary>A quad as a triangle stream (6 vertices), positions around the origin, alpha 128.</summary>
    private static List<UIVertex> Quad()
    {
        var corners = new[] { new Vector2(-5, 5), new Vector2(5, 5), new Vector2(5, -5), new Vector2(-5, -5) };
        var list = new List<UIVertex>();
        // Indices 0, 1, 2 and 2, 3, 0 make two triangles that share the diagonal from corner 0 to
        // corner 2.
        foreach (var i in new[] { 0, 1, 2, 2, 3, 0 })
        {
            var v = UIVertex.Simple;
            v.Position = new Vector3(corners[i], 0);
            // Half alpha makes the blending visible: an effect alpha of 128 gives 128 x 128 / 255
            // = 64.25, stored as 64.
            v.Color = new Color32(255, 255, 255, 128);
            list.Add(v);
        }
        return list;
    }

    private T Effect<T>(Action<T>? setup = null) where T : ModifiedShadow, new()
    {
        var effect = _scene.Add<Image>("Image", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<T>();
        // The two distances differ, so a mix-up of the axes would show in the offsets. The setup
        // runs afterwards and may override them.
        effect.EffectDistance = new Vector2(4, 2);
        setup?.Invoke(effect);
        return effect;
    }

    /// <summary>
    /// Gives a point on an ellipse with radii rx and ry; Deg(60, 4, 2) is about (2, 1.73).
    /// </summary>
    private static (float X, float Y) Deg(float degrees, float rx, float ry) =>
        (rx * MathF.Cos(degrees * MathF.PI / 180), ry * MathF.Sin(degrees * MathF.PI / 180));

    // Offsets in units of the effect distance (4, 2), in order, as the effects' tables give them.
    public static TheoryData<string, Func<OutlineEffectTests, ModifiedShadow>, (float X, float Y)[]> Offsets => new()
    {
        { "Outline8", t => t.Effect<Outline8>(), [(-4, -2), (-4, 0), (-4, 2), (0, -2), (0, 2), (4, -2), (4, 0), (4, 2)] },
        { "BoxOutline 1x1", t => t.Effect<BoxOutline>(), [(-4, -2), (-4, 0), (-4, 2), (0, -2), (0, 2), (4, -2), (4, 0), (4, 2)] },
        { "BoxOutline 2x1", t => t.Effect<BoxOutline>(e => e.halfSampleCountX = 2),
            [(-4, -2), (-4, 0), (-4, 2), (-2, -2), (-2, 0), (-2, 2), (0, -2), (0, 2), (2, -2), (2, 0), (2, 2), (4, -2), (4, 0), (4, 2)] },
        { "CircleOutline defaults", t => t.Effect<CircleOutline>(),
            [Deg(45, 2, 1), Deg(135, 2, 1), Deg(225, 2, 1), Deg(315, 2, 1), Deg(0, 4, 2), Deg(60, 4, 2), Deg(120, 4, 2), Deg(180, 4, 2), Deg(240, 4, 2), Deg(300, 4, 2)] },
    };

    [Theory]
    [MemberData(nameof(Offsets))]
    public void Copies_come_first_in_the_table_order_and_the_unshifted_stream_last(string _, Func<OutlineEffectTests, ModifiedShadow> make, (float X, float Y)[] offsets)
    {
        var effect = make(this);
        var verts = Quad();
        var original = Quad();
        effect.ModifyVertices(verts);

        // The result is a run of blocks of n vertices, one block per copy and then the original:
        // Outline8 gives (8 + 1) x 6 = 54.
        int n = original.Count;
        Assert.Equal((offsets.Length + 1) * n, verts.Count);
        for (int copy = 0; copy < offsets.Length; copy++)
            for (int i = 0; i < n; i++)
            {
                var moved = verts[copy * n + i].Position - original[i].Position;
                Assert.Equal(offsets[copy].X, moved.X, 4);
                Assert.Equal(offsets[copy].Y, moved.Y, 4);
                Assert.Equal(new Color32(0, 0, 0, 64), verts[copy * n + i].Color); // effect alpha 128 of vertex alpha 128
            }
        // Being last in the stream, the original is drawn over its copies.
        Assert.Equal(original, verts.GetRange(offsets.Length * n, n));
    }

    [Fact]
    public void Without_use_graphic_alpha_the_copies_keep_the_effect_alpha_and_an_inactive_effect_changes_nothing()
    {
        var effect = Effect<Outline8>(e => e.UseGraphicAlpha = false);
        var verts = Quad();
        effect.ModifyVertices(verts);
        Assert.Equal(128, verts[0].Color.A);

        effect.Enabled = false;
        verts = Quad();
        effect.ModifyVertices(verts);
        Assert.Equal(Quad(), verts);
    }

    /// <summary>
    /// The first word of each label must be the exact name of a public property, because the test
    /// reads the stored value back through it.
    /// </summary>
    public static TheoryData<string, Func<OutlineEffectTests, ModifiedShadow>, int> Clamps => new()
    {
        { "circleCount 0", t => t.Effect<CircleOutline>(e => e.circleCount = 0), 1 },
        { "firstSample 1", t => t.Effect<CircleOutline>(e => e.firstSample = 1), 2 },
        { "sampleIncrement -3", t => t.Effect<CircleOutline>(e => e.sampleIncrement = -3), 1 },
        { "halfSampleCountX 50", t => t.Effect<BoxOutline>(e => e.halfSampleCountX = 50), 20 },
        { "halfSampleCountY 0", t => t.Effect<BoxOutline>(e => e.halfSampleCountY = 0), 1 },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Setters_store_bounded_counts(string name, Func<OutlineEffectTests, ModifiedShadow> make, int stored)
    {
        var effect = make(this);
        var property = effect.GetType().GetProperty(name.Split(' ')[0])!;
        Assert.Equal(stored, property.GetValue(effect));
    }

    /// <summary>
    /// A box makes (2x + 1)(2y + 1) - 1 copies, so a count raised to 1 gives 8. The default circles
    /// have 4 and 6 samples: an increment raised to 1 gives 4 + 5, a first sample raised to 2 gives
    /// 2 + 4.
    /// </summary>
    public static TheoryData<Type, string, int, int> DesignerValues => new()
    {
        // designer-set field and value, copies expected with the setter's bounds applied
        { typeof(BoxOutline), "m_halfSampleCountX", 0, 8 },
        { typeof(BoxOutline), "m_halfSampleCountY", -2, 8 },
        { typeof(CircleOutline), "m_circleCount", 0, 4 },
        { typeof(CircleOutline), "m_firstSample", -5, 2 + 4 },
        { typeof(CircleOutline), "m_sampleIncrement", 0, 4 + 5 },
    };

    [Theory]
    [MemberData(nameof(DesignerValues))]
    public void Designer_values_that_bypass_the_setters_are_bounded_when_the_mesh_is_built(Type type, string field, int value, int copies)
    {
        var effect = (ModifiedShadow)_scene.Add<Image>("Image", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent(type);
        // Writes the private field directly, past the setter's bounds. A renamed field makes
        // GetField return null and the case fail here.
        type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(effect, value);
        var verts = Quad();
        effect.ModifyVertices(verts);

        Assert.Equal((copies + 1) * 6, verts.Count);
        // Float division by zero doesn't throw but gives infinity or NaN, so the positions are
        // checked as well as the count.
        Assert.All(verts, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y)));
    }

    [Fact]
    public void Counts_that_would_make_an_outrageous_mesh_are_refused_and_the_mesh_stays_as_it_was()
    {
        // With 4 samples first and 2 more per circle, n circles need n x (n + 3) copies: 10 for
        // two circles, about ten billion here, more than an int can hold.
        var effect = Effect<CircleOutline>(e => e.circleCount = 100_000);
        var builder = new MeshBuilder();
        builder.AddTriangleStream(Quad());
        var error = Assert.Throws<InvalidOperationException>(() => effect.ModifyMesh(builder));
        Assert.Contains("CircleOutline on \"Image\" would make", error.Message);
        // The refusal has to come before the builder is emptied or written to.
        Assert.Equal(6, builder.VertexCount);
    }

    [Fact]
    public void The_mesh_step_turns_the_graphic_into_a_stream_with_the_copies_under_it()
    {
        var image = _scene.Add<Image>("Image", Vector2.Zero, new Vector2(10, 10));
        image.SceneObject.AddComponent<Outline8>();
        // Added after the outline, the probe sees the outline's output: 9 blocks of 6 vertices.
        var probe = image.SceneObject.AddComponent<MeshProbe>();
        _scene.Frame();
        Assert.Equal(54, probe.Stream.Count);

        // A disabled effect must not even expand the mesh: the quad keeps 4 shared vertices and 6
        // indices, where a stream would have 6 vertices.
        var builder = new MeshBuilder();
        builder.AddQuad([UIVertex.Simple, UIVertex.Simple, UIVertex.Simple, UIVertex.Simple]);
        image.GetComponent<Outline8>()!.Enabled = false;
        image.GetComponent<Outline8>()!.ModifyMesh(builder);
        Assert.Equal((4, 6), (builder.VertexCount, builder.IndexCount));
    }
}
