using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with no arguments and no result.</summary>
public sealed class ScriptAction : ScriptAdapter
{
    public ScriptAction(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op.</summary>
    public static readonly ScriptAction NoOp = new(null);

    public void Call() => Invoke(withSelf: false);

    public void CallWithSelf() => Invoke(withSelf: true);

    private void Invoke(bool withSelf)
    {
        if (func is null) return;
        if (!func.Vm.IsMainThread) { Post(withSelf); return; }
        var call = BeginCall(withSelf);
        call.PCall();
        call.EndPCall();
    }

    // Kept apart so that the closure is only allocated for a call from another thread.
    private void Post(bool withSelf) => PostToMainThread(() => Invoke(withSelf));
}
