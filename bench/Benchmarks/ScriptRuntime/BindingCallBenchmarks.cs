using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using ScriptRuntime;
using ScriptRuntime.Interop;
using ScriptRuntime.Loading;

namespace Benchmarks.ScriptRuntime;

/// <summary>
/// Crossing the script boundary, per call: Lua calling a bound static method with two numbers, Lua calling one with
/// a host object, Lua calling a method of the bound engine API on an object (go:SetActive(true): the lookup through
/// the class table, the object and argument checks), and C# calling a Lua function with two arguments through its
/// handle; the same static calls and handle call through NLua
/// (KeraLua, Lua 5.4). The baseline is Lua calling a bare native function that does nothing: the transition itself.
/// Each benchmark runs in a process of its own with only its own state set up: LuaJIT is loaded with global symbol
/// scope (for cjson), and the Lua 5.4 library's internal calls would bind to LuaJIT's exports in the same process.
/// </summary>
[MemoryDiagnoser]
public class BindingCallBenchmarks
{
    /// <summary>
    /// Loop length inside one invocation, shared by the scripts, the C# loops and
    /// OperationsPerInvoke, which divides the time by it: an invocation of 50 µs is reported as 50
    /// ns per call. A loop of another length would falsify the figures.
    /// </summary>
    private const int Calls = 1000;

    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private LuaFunctionRef _bareLoop = null!;
    private LuaFunctionRef _numbersLoop = null!;
    private LuaFunctionRef _objectLoop = null!;
    private LuaFunctionRef _add = null!;
    private LuaFunctionRef _instanceLoop = null!;

    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nluaNumbersLoop = null!;
    private NLua.LuaFunction _nluaObjectLoop = null!;
    private NLua.LuaFunction _nluaAdd = null!;

    public sealed class Counter
    {
        public int Hits;
        public void Hit() => Hits++;
    }

    public static class Calc
    {
        public static double Add(double a, double b) => a + b;
        public static void Touch(Counter counter) => counter.Hit();
    }

    private readonly Counter _counter = new();

    /// <summary>
    /// The target list must name each benchmark that uses the _vm fields; one left out would run
    /// without this setup and meet null handles.
    /// </summary>
    [GlobalSetup(Targets = [nameof(BareNativeCall), nameof(BoundStaticTwoNumbers), nameof(BoundStaticHostObject), nameof(HandleCallTwoArguments)])]
    public unsafe void SetupLuaVm()
    {
        _loader = new ScriptFileLoader();
        _vm = new LuaVm(_loader);
        var counter = _counter;
        _vm.OpenModule();
        _vm.OpenStaticLib("Calc");
        // A bound function reads its arguments from stack slots 1 and 2, pushes its results and
        // returns how many it pushed: 1 here, 0 for Touch. The argument count is checked first, so
        // that check is part of the measured cost.
        _vm.BindFunction("Add", s =>
        {
            if (s.ArgCount != 2) throw ScriptErrors.ArgumentCount(s.ArgCount);
            s.Push(Calc.Add(s.CheckNumber(1), s.CheckNumber(2)));
            return 1;
        });
        _vm.BindFunction("Touch", s =>
        {
            if (s.ArgCount != 1) throw ScriptErrors.ArgumentCount(s.ArgCount);
            Calc.Touch(s.CheckObject<Counter>(1)!);
            return 0;
        });
        _vm.CloseStaticLib();
        // Bound outside the Calc library, so the script reaches it as a plain counter() call.
        _vm.BindFunction("counter", s => { s.PushObject(counter); return 1; });
        _vm.CloseModule();
        var L = _vm.CurrentState;
        // Pushes the raw function pointer with no upvalues, then stores it as the global bare.
        // This bypasses BindFunction, so the baseline has no argument checks or delegate in its
        // path.
        LuaNative.lua_pushcclosure(L, &Bare, 0);
        LuaNative.RawSetField(L, LuaNative.LUA_GLOBALSINDEX, "bare");
        // Each loop copies its function into a local first, so global and table lookups stay out
        // of the timed passes. The counter object is fetched once while the script loads, so
        // objectLoop times passing an existing object, not creating one.
        _vm.DoString($$"""
            local n = {{Calls}}
            function bareLoop() local f = bare for i = 1, n do f() end end
            function numbersLoop() local add = Calc.Add for i = 1, n do add(i, 2) end end
            local c = counter()
            function objectLoop() local touch = Calc.Touch for i = 1, n do touch(c) end end
            function add(a, b) return a + b end
            """);
        _bareLoop = _vm.GetFunction("bareLoop")!;
        _numbersLoop = _vm.GetFunction("numbersLoop")!;
        _objectLoop = _vm.GetFunction("objectLoop")!;
        _add = _vm.GetFunction("add")!;
    }

    [GlobalSetup(Target = nameof(BoundInstanceCall))]
    public void SetupBoundApi()
    {
        scenelib.World.Reset();
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        _instanceLoop = (LuaFunctionRef)_vm.Evaluate($$"""
            local go = scenelib.SceneObject.New('bench')
            return function() for i = 1, {{Calls}} do go:SetActive(true) end end
            """)!;
    }

    [GlobalSetup(Targets = [nameof(NLuaStaticTwoNumbers), nameof(NLuaStaticHostObject), nameof(NLuaFunctionCallTwoArguments)])]
    public void SetupNLua()
    {
        var counter = _counter;
        _nlua = new NLua.Lua();
        // NLua gets the methods through reflection, and the counter as a global instead of through
        // a function.
        _nlua.RegisterFunction("add", typeof(Calc).GetMethod(nameof(Calc.Add)));
        _nlua.RegisterFunction("touch", typeof(Calc).GetMethod(nameof(Calc.Touch)));
        _nlua["counter"] = counter;
        _nlua.DoString($$"""
            local n = {{Calls}}
            function numbersLoop() local f = add for i = 1, n do f(i, 2) end end
            function objectLoop() local f, c = touch, counter for i = 1, n do f(c) end end
            function addLua(a, b) return a + b end
            """);
        _nluaNumbersLoop = _nlua.GetFunction("numbersLoop");
        _nluaObjectLoop = _nlua.GetFunction("objectLoop");
        _nluaAdd = _nlua.GetFunction("addLua");
    }

    /// <summary>
    /// Only one of the two setups has run in a given process, so the other runtime's fields are
    /// still null here.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _vm?.Dispose();
        _loader?.Dispose();
        _nlua?.Dispose();
    }

    /// <summary>
    /// Lua calls this through a C function pointer, so it must be static and cdecl. Returning 0
    /// tells Lua there are no results.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bare(IntPtr L) => 0;

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls, Description = "Lua -> bare native function (transition)")]
    public void BareNativeCall() => _bareLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua -> bound static method, two numbers")]
    public void BoundStaticTwoNumbers() => _numbersLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua -> bound static method, host object")]
    public void BoundStaticHostObject() => _objectLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua -> bound instance method, go:SetActive(true)")]
    public void BoundInstanceCall() => _instanceLoop.Call();

    /// <summary>
    /// Here the C# loop makes the crossings, so each pass includes passing two doubles and running
    /// the small Lua function.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Calls, Description = "C# -> Lua function handle, two arguments")]
    public void HandleCallTwoArguments()
    {
        for (int i = 0; i < Calls; i++) _add.Call(1.0, 2.0);
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua: Lua -> static method, two numbers")]
    public void NLuaStaticTwoNumbers() => _nluaNumbersLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua: Lua -> static method, host object")]
    public void NLuaStaticHostObject() => _nluaObjectLoop.Call();

    [Benchmark(OperationsPerInvoke = Calls, Description = "NLua: C# -> Lua function, two arguments")]
    public void NLuaFunctionCallTwoArguments()
    {
        for (int i = 0; i < Calls; i++) _nluaAdd.Call(1.0, 2.0);
    }
}
