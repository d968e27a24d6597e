/*
 * Checks that particles, lines and trails reach the render device as quads, and that effects can
 * take their place in a canvas's drawing order. The first test wires a recording device into the
 * engine loop by hand and reads back its draws and pixels; the second takes loop and device from
 * the UI fixture. Both get motionless particles from StillRedBurst, then run frames before they
 * look at a result.
 */
using System.Numerics;
using scenelib;
using scenelib.Rendering;
using Engine.Tests.Tweening;
using Engine.Tests.UI;
using scenelib.UI;

namespace Engine.Tests.Particles;

public class EffectsRendererTests
{
    [Fact]
    public void Particles_lines_and_trails_are_drawn_as_quads()
    {
        var f = new TweenFixture();
        var device = new RecordingRenderDevice(200, 100);
        var loop = f.Engine.Loop;
        // Registered before the renderer attaches, with EndFrame registered after it, so that the
        // effects are drawn while the frame is open.
        loop.DrawStage.Add(() => device.BeginFrame(Color.Black));
        var renderer = EffectsRenderer.Attach(loop, device);
        loop.PresentStage.Add(device.EndFrame);

        var so = new SceneObject("sparks");
        StillRedBurst(so, size: 10f, count: 3);
        so.Transform.Position = new Vector3(50, 40, 0);

        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 50, 0)]);
        line.StartWidth = line.EndWidth = 4f;

        var mover = new SceneObject("comet");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            mover.Transform.Position = new Vector3(i * 10, 80, 0);
            f.Frames(1);
        }
        Assert.Equal(3, renderer.ParticlesDrawn);
        Assert.InRange(trail.PositionCount, 4, 6);
        // A strip of n points has n - 1 segments: the three-point line gives 2, and a trail of 5
        // points would add 4.
        Assert.Equal(2 + trail.PositionCount - 1, renderer.SegmentsDrawn);

        var first = device.Draws[0];
        Assert.Equal(12, first.VertexCount);
        var vertices = device.VerticesOf(first);
        // The 10-unit quad is centred on (50, 40), so its corners lie 5 away on each axis.
        Assert.Equal(new Vector2(45, 35), vertices[0].Position);
        Assert.Equal(new Vector2(55, 45), vertices[2].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), vertices[0].Color);
        var pixels = device.CaptureFrame(out int w, out _);
        // Rows run top to bottom, so y 40 is row 59; four bytes a pixel, red first.
        int at = ((100 - 1 - 40) * w + 50) * 4;
        Assert.Equal(255, pixels[at]);
    }

    [Fact]
    public void Effects_inside_a_canvas_left_to_it_draw_over_what_comes_before_them_and_under_what_follows()
    {
        var ui = new UiFixture();
        var effects = EffectsRenderer.Attach(ui.Host.Loop, ui.Host.Device);
        effects.DrawWithCanvases(ui.Renderer);
        var canvas = ui.Canvas();
        UiFixture.Add<Image>(canvas, "Background", Vector2.Zero, new Vector2(400, 300)).Color = Color.Blue;
        StillRedBurst(UiFixture.Rect(canvas, "Sparks", Vector2.Zero, new Vector2(10, 10)).SceneObject, size: 40f, count: 1);
        // Around the canvas centre at x 200 the particle covers 180 to 220 and this image 200 to
        // 240, so x 190 shows the particle alone and x 210 the overlap.
        UiFixture.Add<Image>(canvas, "Cover", new Vector2(20, 0), new Vector2(40, 300)).Color = Color.Green;

        ui.Frame(2);

        Assert.Equal(new Color32(255, 0, 0, 255), ui.Pixel(190, 150));     // the particle over the background
        Assert.Equal(new Color32(0, 255, 0, 255), ui.Pixel(210, 150));     // the image after it over the particle
        Assert.Equal(new Color32(0, 0, 255, 255), ui.Pixel(100, 150));
    }

    /// <summary>A system on <paramref name="holder"/> that bursts <paramref name="count"/> red particles at once, where they stay.</summary>
    private static void StillRedBurst(SceneObject holder, float size, int count)
    {
        // Inactive during setup, so the system first wakes with its final settings. No shape and
        // no speed keep the particles on the holder.
        holder.SetActive(false);
        var system = holder.AddComponent<ParticleSystem>();
        system.Shape.Enabled = false;
        system.Main.StartSpeed = 0f;
        system.Main.StartSize = size;
        system.Main.StartColor = Color.Red;
        system.Emission.RateOverTime = 0f;
        system.Emission.Bursts = [new ParticleBurst(0f, count)];
        holder.SetActive(true);
    }
}
