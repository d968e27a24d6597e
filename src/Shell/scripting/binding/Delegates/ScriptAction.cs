using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with no arguments and no result.</summary>
public sealed class ScriptAction : ScriptAdapter
{
    public ScriptAction(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op.</summary>
    public static readonly ScriptAction NoOp = new(null);

    public void Call()
    {
        if (func is null) return;
        if (!func.Vm.IsMainThread) { Post(withSelf: false); return; }
        var call = func.BeginPCall();
        call.PCall();
        call.EndPCall();
    }

    public void CallWithSelf()
    {
        if (func is null) return;
        if (!func.Vm.IsMainThread) { Post(withSelf: true); return; }
        var call = func.BeginPCall();
        call.Push(self);
        call.PCall();
        call.EndPCall();
    }

    // Kept apart so that the closure is only allocated for a call from another thread.
    private void Post(bool withSelf) =>
        PostToMainThread(withSelf ? () => CallWithSelf() : () => Call());
}
