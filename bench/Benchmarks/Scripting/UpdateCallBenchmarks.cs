using BenchmarkDotNet.Attributes;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Scripting;

/// <summary>
/// The script host's call of the global "Update" once a frame, with an Update that does nothing, so the figure is
/// the host's own cost. LookUpEachFrame is the baseline: a protected lookup of the name and a handle taken and
/// given back on every call. KeptHandle keeps the handle while the global holds the same function, checked with one
/// raw read. Both run with the app's guards (the heap ceiling and the call watch).
/// </summary>
[MemoryDiagnoser]
public class UpdateCallBenchmarks
{
    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private LuaGlobalFunction _update = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        ScriptStates.Guard(_vm, ScriptGuards.CeilingAndWatch);
        _vm.DoString("function Update() end");
        _update = new LuaGlobalFunction(_vm, "Update");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _update.Dispose();
        _vm.Dispose();
        _loader.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LookUpEachFrame()
    {
        var function = _vm.GetFunction("Update");
        if (function == null) return;
        try
        {
            function.CallWithArgs(null);
        }
        finally
        {
            function.Dispose();
        }
    }

    [Benchmark]
    public void KeptHandle() => _update.Resolve()?.Call();
}
