using BenchmarkDotNet.Attributes;
using scenelib;
using scenelib.Hosting;

namespace Benchmarks.Engine;

/// <summary>
/// One headless frame with 10,000 active behaviours that each have an Update hook. PerBehaviour reports the cost of
/// one behaviour in one frame; Frame reports a whole frame, and its allocation column is the allocations per frame
/// (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int BehaviourCount = 10_000;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(320, 240, new FakeClock(1.0 / 60), World.Reset());
        for (var i = 0; i < BehaviourCount; i++) new SceneObject("behaviour " + i).AddComponent<Spinner>();
        _host.Step(2); // past Awake and Start, so only the per-frame path is measured
    }

    [Benchmark(OperationsPerInvoke = BehaviourCount)]
    public void PerBehaviour() => _host.Step();

    [Benchmark]
    public void Frame() => _host.Step();

    private sealed class Spinner : ScriptBehaviour
    {
        private float _angle;

        protected override void Update() => _angle += Time.DeltaTime * 90;
    }
}
