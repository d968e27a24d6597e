using ScriptRuntime;

namespace ScriptBinding.Delegates;

/// <summary>The adapter of every delegate shape with two arguments and a result of kind <typeparamref name="R"/>.</summary>
public sealed class ScriptFunc<T1, T2, R> : ScriptAdapter
{
    public ScriptFunc(LuaFunctionRef? func, LuaTableRef? self = null) : base(func, self) { }

    /// <summary>The shape's shared no-op: returns the default of <typeparamref name="R"/>.</summary>
    public static readonly ScriptFunc<T1, T2, R> NoOp = new(null);

    public R Call(T1 a1, T2 a2) => Invoke(a1, a2, withSelf: false);

    public R CallWithSelf(T1 a1, T2 a2) => Invoke(a1, a2, withSelf: true);

    private R Invoke(T1 a1, T2 a2, bool withSelf)
    {
        if (func is null) return default!;
        EnsureMainThread();
        var call = BeginCall(withSelf);
        try
        {
            call.PushValue(a1);
            call.PushValue(a2);
            call.PCall();
            return ScriptResults.Read<R>(ref call);
        }
        finally
        {
            call.EndPCall();
        }
    }
}
