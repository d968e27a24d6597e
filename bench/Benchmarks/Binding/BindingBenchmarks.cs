using BenchmarkDotNet.Attributes;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Binding;

/// <summary>
/// Calls across the binding: one invocation of a script delegate from host code (with and without a result), and
/// one member call from a script that goes through overload resolution (SetParent chooses its form by count).
/// </summary>
[MemoryDiagnoser]
public class BindingBenchmarks
{
    private const int CallsPerChunk = 1000;

    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private Action<int> _handler = null!;
    private Func<int, int> _doubler = null!;
    private LuaFunctionRef _overloadedCalls = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        _handler = (Action<int>)_vm.Evaluate("total = 0 return System.Action_int(function(n) total = total + n end)")!;
        _doubler = (Func<int, int>)_vm.Evaluate("return System.Func_int_int(function(n) return n * 2 end)")!;
        _overloadedCalls = (LuaFunctionRef)_vm.Evaluate($$"""
            local go = scenelib.SceneObject.New('bench')
            local parent = scenelib.SceneObject.New('parent').transform
            local t = go.transform
            return function()
              for i = 1, {{CallsPerChunk}} do t:SetParent(parent, false) end
            end
            """)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _overloadedCalls.Dispose();
        _vm.Dispose();
        _loader.Dispose();
    }

    [Benchmark]
    public void DelegateWithoutResult() => _handler(1);

    [Benchmark]
    public int DelegateWithResult() => _doubler(21);

    [Benchmark(OperationsPerInvoke = CallsPerChunk)]
    public void OverloadedMemberCall() => _overloadedCalls.Call();
}
