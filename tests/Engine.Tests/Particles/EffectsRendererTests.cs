using System.Numerics;
using scenelib;
using scenelib.Rendering;
using Engine.Tests.Tweening;

namespace Engine.Tests.Particles;

public class EffectsRendererTests
{
    [Fact]
    public void Particles_lines_and_trails_are_drawn_as_quads()
    {
        var f = new TweenFixture();
        var device = new RecordingRenderDevice(200, 100);
        var loop = f.Engine.Loop;
        loop.DrawStage.Add(() => device.BeginFrame(Color.Black));
        var renderer = EffectsRenderer.Attach(loop, device);
        loop.PresentStage.Add(device.EndFrame);

        var so = new SceneObject("sparks");
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>();
        ps.Shape.Enabled = false;
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = 10f;
        ps.Main.StartColor = Color.Red;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts = [new ParticleBurst(0f, 3)];
        so.SetActive(true);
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
        Assert.Equal(2 + trail.PositionCount - 1, renderer.SegmentsDrawn);

        var first = device.Draws[0];
        Assert.Equal(12, first.VertexCount);
        var vertices = device.VerticesOf(first);
        Assert.Equal(new Vector2(45, 35), vertices[0].Position);
        Assert.Equal(new Vector2(55, 45), vertices[2].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), vertices[0].Color);
        var pixels = device.CaptureFrame(out int w, out _);
        int at = ((100 - 1 - 40) * w + 50) * 4;
        Assert.Equal(255, pixels[at]);
    }
}
