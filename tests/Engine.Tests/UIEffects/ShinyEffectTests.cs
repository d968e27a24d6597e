/*
 * Checks the light band that ShinyEffect adds to a graphic and the tweens that move it. The mesh
 * tests build a Scene, set properties, then read Vertices, which steps a frame so that the mesh is
 * up to date; Area reads the mesh as it stands and so must come after. They check vertex colours
 * at known distances from the band's centre, and that cutting keeps the total area. The last two
 * tests need no graphic and follow Location over time with a TweenFixture.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.Tweening;
using Stagecraft.UIEffects;
using Engine.Tests.Tweening;
using Engine.Tests.UI;

namespace Engine.Tests.UIEffects;

public class ShinyEffectTests
{
    /// <summary>A grey 100 x 50 image centred on the origin with a shiny effect whose band sits in the middle.</summary>
    private sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly Image Image;
        public readonly ShinyEffect Shiny;

        public Scene()
        {
            Image = UiFixture.Add<Image>(Ui.Canvas(), "box", Vector2.Zero, new Vector2(100, 50));
            // Mid grey leaves room to see light added, and the odd alpha of 200 shows whether the
            // effect touches transparency.
            Image.Color = new Color32(128, 128, 128, 200);
            Shiny = Image.SceneObject.AddComponent<ShinyEffect>();
            Shiny.Location = 0.5f;
            Shiny.Width = 0.2f;
        }

        public List<UIVertex> Vertices
        {
            get
            {
                Ui.Frame();
                return Image.Mesh.Vertices;
            }
        }

        /// <summary>Total area of the mesh's triangles: cutting must neither lose nor double any of the graphic.</summary>
        public float Area()
        {
            var m = Image.Mesh;
            float area = 0f;
            for (int i = 0; i + 2 < m.Indices.Count; i += 3)
            {
                var a = m.Vertices[m.Indices[i]].Position;
                var b = m.Vertices[m.Indices[i + 1]].Position;
                var c = m.Vertices[m.Indices[i + 2]].Position;
                // The cross product's Z is twice the triangle's signed area; the absolute value
                // makes the winding irrelevant. The whole box gives 100 * 50 = 5000.
                area += MathF.Abs(Vector3.Cross(b - a, c - a).Z) / 2f;
            }
            return area;
        }
    }

    private static void Grey(byte expected, Color32 c, int tolerance = 1)
    {
        // Only red gets the tolerance. Green and blue must equal it exactly, so a tint fails, and
        // alpha must stay 200.
        Assert.InRange(c.R, expected - tolerance, expected + tolerance);
        Assert.Equal(c.R, c.G);
        Assert.Equal(c.R, c.B);
        Assert.Equal(200, c.A);
    }

    /// <summary>
    /// The peaks fit 128 + brightness * light, where light runs from the pixel's own 128 at gloss 0
    /// to 255 at gloss 1. For 0.5 and 0.5 that is 128 + 0.5 * 191.5, about 224; the last row passes
    /// 255 and is clamped.
    /// </summary>
    public static TheoryData<float, float, byte> Lights => new()
    {
        // gloss, brightness, the grey (from 128) at the band's centre
        { 1f, 0.25f, 192 },
        { 0f, 0.25f, 160 },
        { 0.5f, 0.5f, 224 },
        { 1f, 1f, 255 },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void The_band_lights_its_centre_by_brightness_and_gloss_and_leaves_the_rest(float gloss, float brightness, byte peak)
    {
        var s = new Scene();
        s.Shiny.Gloss = gloss;
        s.Shiny.Brightness = brightness;

        var vertices = s.Vertices;

        // The plain quad has vertices only at its corners, so one at x = 0 shows that the mesh was
        // cut along the band's centre.
        Assert.Contains(vertices, v => MathF.Abs(v.Position.X) < 1e-3f);
        foreach (var v in vertices)
        {
            // Vertices between the centre and the band's edge at 10 are partly lit and are not
            // checked.
            if (MathF.Abs(v.Position.X) < 1e-3f) Grey(peak, v.Color);
            else if (MathF.Abs(v.Position.X) >= 9.999f) Grey(128, v.Color);
        }
        Assert.Equal(5000f, s.Area(), 2);
    }

    [Fact]
    public void Softness_sets_how_much_of_the_band_is_fully_lit_and_cut_vertices_carry_their_texture_position()
    {
        var s = new Scene();
        s.Shiny.Softness = 0.5f;

        var vertices = s.Vertices;

        // The core runs from -5 to 5; the light falls to nothing at +-10.
        Assert.Contains(vertices, v => MathF.Abs(v.Position.X - 5f) < 1e-3f);
        foreach (var v in vertices.Where(v => MathF.Abs(v.Position.X) <= 5.001f)) Grey(255, v.Color);
        foreach (var v in vertices.Where(v => MathF.Abs(v.Position.X) >= 9.999f)) Grey(128, v.Color);
        // Cut vertices must interpolate the texture position: x = -50 gives 0, x = 5 gives 0.55.
        foreach (var v in vertices) Assert.Equal((v.Position.X + 50f) / 100f, v.Uv0.X, 4);

        s.Shiny.Softness = 0f;
        // Without softness the full light reaches the band's edges, so the check stops short of
        // 10, where it drops to nothing.
        foreach (var v in s.Vertices.Where(v => MathF.Abs(v.Position.X) < 9.9f)) Grey(255, v.Color);
        Assert.Equal(5000f, s.Area(), 2);
    }

    public static TheoryData<float> Rotations => new() { 0f, 90f, 30f, 135f, 180f };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotation_turns_the_sweep(float degrees)
    {
        var s = new Scene();
        s.Shiny.Rotation = degrees;
        s.Shiny.Softness = 0.5f;
        float r = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(r), MathF.Sin(r));
        // The width of the box measured along the sweep. At 30 degrees it is 86.6 + 25 = 111.6,
        // which puts the core's edges at 5.58 and the band's at 11.16; at 90 degrees it is just
        // the height, 50.
        float extent = MathF.Abs(100f * direction.X) + MathF.Abs(50f * direction.Y);

        var vertices = s.Vertices;

        // Along the sweep the mesh spans `extent`; the core is a tenth of it wide, centred on the origin.
        Assert.Contains(vertices, v => MathF.Abs(MathF.Abs(Vector2.Dot(new Vector2(v.Position.X, v.Position.Y), direction)) - extent * 0.05f) < 1e-3f);
        foreach (var v in vertices)
        {
            // The absolute value folds both sides of the band together, as it is centred on the
            // origin.
            float along = MathF.Abs(Vector2.Dot(new Vector2(v.Position.X, v.Position.Y), direction));
            if (along <= extent * 0.05f - 1e-3f) Grey(255, v.Color);
            else if (along >= extent * 0.1f + 1e-3f) Grey(128, v.Color);
        }
        Assert.Equal(5000f, s.Area(), 1);
    }

    public static TheoryData<float, float> Untouched => new()
    {
        // location, brightness
        { 0f, 1f },
        { 1f, 1f },
        { 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Untouched))]
    public void Off_the_graphic_or_without_light_the_mesh_is_left_as_it_is(float location, float brightness)
    {
        var s = new Scene();
        s.Shiny.Location = location;
        s.Shiny.Brightness = brightness;

        var vertices = s.Vertices;

        // Four vertices mean the quad was not cut at all, and the zero tolerance below requires
        // the colour to be exact.
        Assert.Equal(4, vertices.Count);
        foreach (var v in vertices) Grey(128, v.Color, 0);
    }

    [Fact]
    public void Play_sweeps_once_or_loops_with_a_pause_between_sweeps_and_stop_hides_the_band()
    {
        var f = new TweenFixture();
        var shiny = new SceneObject("shiny").AddComponent<ShinyEffect>();
        shiny.Duration = 1f;

        shiny.Play();
        f.Seconds(0.5f);
        Assert.Equal(0.5f, shiny.Location, 3);
        // 1.1 seconds in total is past the one-second duration, so the sweep rests at its end.
        f.Seconds(0.6f);
        Assert.Equal(1f, shiny.Location);
        Assert.False(shiny.IsPlaying);

        shiny.LoopDelay = 0.5f;
        shiny.Play(loop: true);
        // One loop lasts 1 + 0.5 seconds. At 1.2 the band waits at the end; at 1.6 the second
        // sweep is 0.1 seconds old and has begun again from 0.
        f.Seconds(1.2f);
        Assert.Equal(1f, shiny.Location);
        f.Seconds(0.4f);
        Assert.Equal(0.1f, shiny.Location, 3);
        Assert.True(shiny.IsPlaying);

        shiny.Stop();
        // Time passes after the stop to show that no leftover tween moves the band away from 0.
        f.Seconds(0.2f);
        Assert.Equal(0f, shiny.Location);

        shiny.Duration = 0f;
        Assert.Throws<InvalidOperationException>(() => shiny.Play());
    }

    [Fact]
    public void A_location_tween_moves_the_band()
    {
        var f = new TweenFixture();
        var shiny = new SceneObject("shiny").AddComponent<ShinyEffect>();
        shiny.LocationTo(1f, 1f).SetEase(Ease.Linear);
        f.Seconds(0.3f);
        Assert.Equal(0.3f, shiny.Location, 3);
    }
}
