using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.ScriptRuntime;

/// <summary>
/// What the guards on the script state cost, each beside the same work without them (the baseline of its group): the
/// heap ceiling on an allocating loop and on bound calls, the call watch on bound calls and on compiled Lua calls. The
/// watch compiles a test into the code at every new line and function, which is what the compiled-calls loop shows
/// at its worst: a call inlined into a loop of one line. Goal: within noise.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ScriptGuardBenchmarks
{
    private const int Calls = 1000;

    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private LuaFunctionRef _loop = null!;

    private void Setup(ScriptGuards guards, string loop)
    {
        _loader = new ScriptFileLoader();
        _vm = new LuaVm(_loader);
        ScriptStates.Guard(_vm, guards);
        _vm.OpenModule();
        _vm.BindFunction("add", s => { s.Push(s.CheckNumber(1) + s.CheckNumber(2)); return 1; });
        _vm.CloseModule();
        _loop = (LuaFunctionRef)_vm.Evaluate($"return function() {loop} end")!;
    }

    private static readonly string BoundCalls = $"local add = add for i = 1, {Calls} do add(i, 2) end";

    // 1,000 tables and 1,000 new strings a call, all garbage.
    private static readonly string Allocations = $"local keep for i = 1, {Calls} do keep = {{ i, 'item ' .. i }} end";

    private static readonly string CompiledCalls = $"local function f(a, b) return a * b + 1 end local s = 0 for i = 1, {Calls * 100} do s = f(s, 1) % 1000 end";

    [GlobalSetup(Targets = [nameof(BoundCallsNoGuards)])] public void SetupBoundCallsNoGuards() => Setup(ScriptGuards.None, BoundCalls);
    [GlobalSetup(Targets = [nameof(BoundCallsCeiling)])] public void SetupBoundCallsCeiling() => Setup(ScriptGuards.Ceiling, BoundCalls);
    [GlobalSetup(Targets = [nameof(BoundCallsCeilingAndWatch)])] public void SetupBoundCallsCeilingAndWatch() => Setup(ScriptGuards.CeilingAndWatch, BoundCalls);
    [GlobalSetup(Targets = [nameof(AllocationsNoCeiling)])] public void SetupAllocationsNoCeiling() => Setup(ScriptGuards.None, Allocations);
    [GlobalSetup(Targets = [nameof(AllocationsCeiling)])] public void SetupAllocationsCeiling() => Setup(ScriptGuards.Ceiling, Allocations);
    [GlobalSetup(Targets = [nameof(CompiledCallsUnwatched)])] public void SetupCompiledCallsUnwatched() => Setup(ScriptGuards.None, CompiledCalls);
    [GlobalSetup(Targets = [nameof(CompiledCallsWatched)])] public void SetupCompiledCallsWatched() => Setup(ScriptGuards.CeilingAndWatch, CompiledCalls);

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        _vm.Dispose();
        _loader.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua -> bound function, no guards")]
    [BenchmarkCategory("bound call")]
    public void BoundCallsNoGuards() => _loop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua -> bound function, 1 GiB ceiling")]
    [BenchmarkCategory("bound call")]
    public void BoundCallsCeiling() => _loop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua -> bound function, ceiling and watch")]
    [BenchmarkCategory("bound call")]
    public void BoundCallsCeilingAndWatch() => _loop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua table and string, no ceiling")]
    [BenchmarkCategory("allocation")]
    public void AllocationsNoCeiling() => _loop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua table and string, 1 GiB ceiling")]
    [BenchmarkCategory("allocation")]
    public void AllocationsCeiling() => _loop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls * 100, Description = "compiled Lua call in a one-line loop, unwatched")]
    [BenchmarkCategory("compiled calls")]
    public void CompiledCallsUnwatched() => _loop.Call();

    [Benchmark(OperationsPerInvoke = Calls * 100, Description = "compiled Lua call in a one-line loop, watched")]
    [BenchmarkCategory("compiled calls")]
    public void CompiledCallsWatched() => _loop.Call();
}
