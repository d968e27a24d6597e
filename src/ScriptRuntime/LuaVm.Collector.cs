using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// The collector runs only while Lua code does: it is held whenever host code runs (from the state's creation, and on
// entry to every host function) and resumed inside every protected call the host makes and when a host function
// returns. A finalizer that raises therefore always lands in a protected frame; the debt host allocations run up
// while held is paid by a protected step.
public sealed partial class LuaVm
{
    /// <summary>True when the collector can be held on this build of the library (it is located at start).</summary>
    internal bool HoldsCollector => _collector.IsActive;

    /// <summary>
    /// lua_pcall with the collector running inside the call and held again once it returns. The outermost call is
    /// counted for the call watch, and the ceiling is looked at once it is over.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int PCall(IntPtr L, int nargs, int nresults, int handler)
    {
        EnsureNotInDataCall();
        if (_callDepth++ == 0) Volatile.Write(ref _callSequence, _callSequence + 1);
        _collector.Resume();
        int status = lua_pcall(L, nargs, nresults, handler);
        _collector.Hold();
        if (--_callDepth == 0)
        {
            Volatile.Write(ref _callSequence, _callSequence + 1);
            EndWatchedCall();
            CheckCeiling(L);
        }
        return status;
    }

    /// <summary>A host function is about to return to Lua on <paramref name="L"/>: a due step runs first, protected.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void ReturnToScript(IntPtr L)
    {
        if (_collector.InDebt) PayCollectorDebt(L);
        _collector.Resume();
    }

    /// <summary>Runs the collection work host allocations made due, as a protected step; the stack is left as it was.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void PayCollectorDebt(IntPtr L) => CollectProtected(L, "step", _collector.DebtKilobytes);

    /// <summary>
    /// collectgarbage(<paramref name="option"/>, <paramref name="data"/>) as a protected call: an error a finalizer
    /// raises there is logged with its traceback and goes no further (the collection resumes at its next step).
    /// </summary>
    private void CollectProtected(IntPtr L, string option, int data)
    {
        if (_closed) return;
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        PushTraceback(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _collectGarbageRef);
        PushString(L, option);
        lua_pushnumber(L, data);
        int status = PCall(L, 2, 0, top + 1);
        if (status != LUA_OK) scenelib.Log.Error("error in finalizer: " + ErrorText(L, -1, status, out _));
        lua_settop(L, top);
    }
}
