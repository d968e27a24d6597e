using BenchmarkDotNet.Attributes;
using scenelib;
using scenelib.Hosting;
using Stagecraft.Tweening;

namespace Benchmarks.Packages;

/// <summary>
/// Headless frames with 1,000 running tweens, or a particle system holding about 1,000 live particles drawn each
/// frame. The allocation column is the allocations per frame (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBenchmarks
{
    private const int TweenCount = 1_000;

    private HeadlessHost _tweens = null!;
    private HeadlessHost _particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tweens = new HeadlessHost(320, 240, new FakeClock(1.0 / 60), World.Reset());
        for (var i = 0; i < TweenCount; i++)
            new SceneObject("tweened " + i).Transform.LocalMoveTo(new System.Numerics.Vector3(100, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo);
        _tweens.Step(2);

        _particles = new HeadlessHost(320, 240, new FakeClock(1.0 / 60), World.Reset());
        EffectsRenderer.Attach(_particles.Loop, _particles.Device);
        var system = new SceneObject("sparks").AddComponent<ParticleSystem>();
        system.Main.StartLifetime = 1f;
        system.Main.MaxParticles = 2_000;
        system.Emission.RateOverTime = 1_000f;
        _particles.Step(90); // past the first second, so emission and deaths balance
    }

    [Benchmark]
    public void TweenFrame()
    {
        World.Current = _tweens.World;
        _tweens.Step();
    }

    [Benchmark]
    public void ParticleFrame()
    {
        World.Current = _particles.World;
        _particles.Step();
    }
}
