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
}
