using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with three arguments and no result.</summary>
public sealed class ScriptAction<T1, T2, T3> : ScriptAdapter
{
    public ScriptAction(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op.</summary>
    public static readonly ScriptAction<T1, T2, T3> NoOp = new(null);

    public void Call(T1 a1, T2 a2, T3 a3) => Invoke(a1, a2, a3, withSelf: false);

    public void CallWithSelf(T1 a1, T2 a2, T3 a3) => Invoke(a1, a2, a3, withSelf: true);

    private void Invoke(T1 a1, T2 a2, T3 a3, bool withSelf)
    {
        if (func is null) return;
        if (!func.Vm.IsMainThread) { Post(a1, a2, a3, withSelf); return; }
        var call = BeginCall(withSelf);
        call.PushValue(a1);
        call.PushValue(a2);
        call.PushValue(a3);
        call.PCall();
        call.EndPCall();
    }

    // Kept apart so that the closure is only allocated for a call from another thread.
    private void Post(T1 a1, T2 a2, T3 a3, bool withSelf) => PostToMainThread(() => Invoke(a1, a2, a3, withSelf));
}
