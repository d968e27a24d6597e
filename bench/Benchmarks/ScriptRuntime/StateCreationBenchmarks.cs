/*
 * Times building a complete script state from nothing; each invocation creates its own LuaVm and
 * disposes it, while the file loader is shared.
 */
using BenchmarkDotNet.Attributes;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.ScriptRuntime;

/// <summary>Creating the script state with the runtime's boundary and class support, and opening lua-cjson into it.</summary>
[MemoryDiagnoser]
public class StateCreationBenchmarks
{
    private readonly ScriptFileLoader _loader = new();

    [Benchmark(Description = "new LuaVm + cjson + cjson.safe")]
    public void CreateWithCJson()
    {
        using var vm = new LuaVm(_loader);
        // Leaves the table of loaded modules on the stack. Each OpenCJson puts its module above
        // it, so the table is at -2 when SetField stores the module and pops it.
        vm.GetField(LuaVm.RegistryIndex, "_LOADED");
        vm.OpenCJson();
        vm.SetField(-2, "cjson");
        vm.OpenCJson(safe: true);
        vm.SetField(-2, "cjson.safe");
        vm.SetTop(0);
    }

    [Benchmark(Description = "new LuaVm + cjson + Start (base script, value types)")]
    public void CreateWithCJsonAndStart()
    {
        using var vm = new LuaVm(_loader);
        vm.GetField(LuaVm.RegistryIndex, "_LOADED");
        vm.OpenCJson();
        vm.SetField(-2, "cjson");
        // Drops the module table so that Start begins with an empty stack.
        vm.SetTop(0);
        vm.Start();
    }
}
