using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>
/// A handle on a script function. <c>Call</c> pushes its arguments by their run-time type and drops the results;
/// <see cref="BeginPCall"/> gives the step-by-step protocol with typed pushes and reads. Main thread only.
/// </summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaVm vm, int reference) : base(vm, reference) { }

    public void Call()
    {
        var call = BeginPCall();
        call.PCall();
        call.EndPCall();
    }

    public void Call<T1>(T1 a1)
    {
        var call = BeginPCall();
        call.PushValue(a1);
        call.PCall();
        call.EndPCall();
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var call = BeginPCall();
        call.PushValue(a1);
        call.PushValue(a2);
        call.PCall();
        call.EndPCall();
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var call = BeginPCall();
        call.PushValue(a1);
        call.PushValue(a2);
        call.PushValue(a3);
        call.PCall();
        call.EndPCall();
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var call = BeginPCall();
        call.PushValue(a1);
        call.PushValue(a2);
        call.PushValue(a3);
        call.PushValue(a4);
        call.PCall();
        call.EndPCall();
    }

    /// <summary>Calls with every element of <paramref name="args"/> pushed in order by its run-time type.</summary>
    public void CallWithArgs(params object?[]? args)
    {
        var call = BeginPCall();
        if (args != null)
            foreach (var arg in args) call.Push(arg);
        call.PCall();
        call.EndPCall();
    }

    /// <summary>Begins a protected call: push arguments, <c>PCall</c>, read results in order, then <c>EndPCall</c> (which restores the stack).</summary>
    public ScriptCall BeginPCall()
    {
        if (Reference == 0) throw ScriptErrors.FunctionDisposed();
        var L = Vm.Enter();
        int top = lua_gettop(L);
        lua_checkstack(L, LUA_MINSTACK);
        Vm.PushTraceback(L);
        Vm.PushReference(L, Reference);
        return new ScriptCall(Vm, L, top);
    }
}
