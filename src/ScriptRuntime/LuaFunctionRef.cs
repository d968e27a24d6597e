using ScriptRuntime.Stack;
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
        var L = Begin(out int top);
        Invoke(L, top, 0);
    }

    public void Call<T1>(T1 a1)
    {
        var L = Begin(out int top);
        try { ValueCodec.Push(Vm, L, a1); }
        catch { Abandon(L, top); throw; }
        Invoke(L, top, 1);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Begin(out int top);
        try
        {
            ValueCodec.Push(Vm, L, a1);
            ValueCodec.Push(Vm, L, a2);
        }
        catch { Abandon(L, top); throw; }
        Invoke(L, top, 2);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Begin(out int top);
        try
        {
            ValueCodec.Push(Vm, L, a1);
            ValueCodec.Push(Vm, L, a2);
            ValueCodec.Push(Vm, L, a3);
        }
        catch { Abandon(L, top); throw; }
        Invoke(L, top, 3);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Begin(out int top);
        try
        {
            ValueCodec.Push(Vm, L, a1);
            ValueCodec.Push(Vm, L, a2);
            ValueCodec.Push(Vm, L, a3);
            ValueCodec.Push(Vm, L, a4);
        }
        catch { Abandon(L, top); throw; }
        Invoke(L, top, 4);
    }

    /// <summary>Calls with every element of <paramref name="args"/> pushed in order by its run-time type.</summary>
    public void CallWithArgs(params object?[]? args)
    {
        var L = Begin(out int top);
        int count = args?.Length ?? 0;
        try
        {
            if (lua_checkstack(L, count + 2) == 0) throw new ScriptError($"too many arguments ({count}) for one call");
            for (int i = 0; i < count; i++) ValueCodec.PushAny(Vm, L, args![i]);
        }
        catch { Abandon(L, top); throw; }
        Invoke(L, top, count);
    }

    /// <summary>Enters the state and pushes the error handler and the function; the caller pushes arguments next.</summary>
    private IntPtr Begin(out int top)
    {
        int reference = RawReference;
        if (reference <= 0 || Vm.IsDisposed) throw ScriptErrors.FunctionDisposed();
        var L = Vm.Enter();
        top = lua_gettop(L);
        // An empty stack has LUA_MINSTACK free slots (a host function's frame, or the state's own base), plenty for
        // the handler, the function and four arguments.
        if (top != 0) lua_checkstack(L, LUA_MINSTACK);
        Vm.PushTraceback(L);
        Vm.PushReference(L, reference);
        return L;
    }

    /// <summary>The protected call with the results dropped; the stack is back where it was either way.</summary>
    private void Invoke(IntPtr L, int top, int nargs)
    {
        try
        {
            Vm.ProtectedCall(L, nargs, 0, top + 1, top);
            lua_settop(L, top);
        }
        finally
        {
            Vm.Exit();
        }
    }

    private void Abandon(IntPtr L, int top)
    {
        lua_settop(L, top);
        Vm.Exit();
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
