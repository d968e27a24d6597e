using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using scenelib;
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Binding;

/// <summary>Building the whole script API into a fresh state, as the script host does once per run (goal: under 15 ms).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 30, invocationCount: 1)]
public class BindBenchmarks
{
    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _loader = new ScriptFileLoader();
    }

    [GlobalCleanup]
    public void Cleanup() => _loader.Dispose();

    [IterationSetup]
    public void NewState() => _vm = new LuaVm(_loader);

    [IterationCleanup]
    public void DisposeState() => _vm.Dispose();

    [Benchmark]
    public void Bind() => LuaBinder.Bind(_vm);
}
