using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with one argument and no result.</summary>
public sealed class ScriptAction<T1> : ScriptAdapter
{
    public ScriptAction(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op.</summary>
    public static readonly ScriptAction<T1> NoOp = new(null);

    public void Call(T1 a1) => Invoke(a1, withSelf: false);

    public void CallWithSelf(T1 a1) => Invoke(a1, withSelf: true);

    private void Invoke(T1 a1, bool withSelf)
    {
        if (func is null) return;
        if (!func.Vm.IsMainThread) { Post(a1, withSelf); return; }
        var call = BeginCall(withSelf);
        call.PushValue(a1);
        call.PCall();
        call.EndPCall();
    }

    // Kept apart so that the closure is only allocated for a call from another thread.
    private void Post(T1 a1, bool withSelf) => PostToMainThread(() => Invoke(a1, withSelf));
}
