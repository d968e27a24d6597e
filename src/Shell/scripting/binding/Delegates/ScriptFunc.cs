using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with no arguments and a result of kind <typeparamref name="R"/>.</summary>
public sealed class ScriptFunc<R> : ScriptAdapter
{
    public ScriptFunc(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op: returns the default of <typeparamref name="R"/>.</summary>
    public static readonly ScriptFunc<R> NoOp = new(null);

    public R Call() => Invoke(withSelf: false);

    public R CallWithSelf() => Invoke(withSelf: true);

    private R Invoke(bool withSelf)
    {
        if (func is null) return default!;
        EnsureMainThread();
        var call = BeginCall(withSelf);
        try
        {
            call.PCall();
            return ScriptResults.Read<R>(ref call);
        }
        finally
        {
            call.EndPCall();
        }
    }
}
