using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks;

/// <summary>Script states as the script host builds them, for benchmarks that run scripts.</summary>
internal static class ScriptStates
{
    /// <summary>A started state with the whole script API bound.</summary>
    public static LuaVm Bound(ScriptFileLoader loader)
    {
        var vm = new LuaVm(loader);
        LuaBinder.Bind(vm);
        DelegateFactory.Init();
        vm.Start();
        return vm;
    }

    /// <summary>Gives <paramref name="vm"/> the guards asked for, and no others (new states start with the default ceiling).</summary>
    public static void Guard(LuaVm vm, ScriptGuards guards)
    {
        vm.MemoryLimit = guards == ScriptGuards.None ? 0 : 1L << 30;
        if (guards == ScriptGuards.CeilingAndWatch) vm.StartWatch();
    }
}

/// <summary>The guards a benchmark's script state runs with: none, the app's heap ceiling, the ceiling and the call watch (as the app runs).</summary>
public enum ScriptGuards
{
    None,
    Ceiling,
    CeilingAndWatch,
}
