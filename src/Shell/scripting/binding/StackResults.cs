using ScriptRuntime;

namespace ScriptBinding;

/// <summary>Result pushes for binding functions: push and return the count in one expression.</summary>
public static class StackResults
{
    public static int Return<R>(this LuaStack stack, R value)
    {
        stack.PushValue(value);
        return 1;
    }

    /// <summary>Runs a call that has no result, for overload forms written as expressions.</summary>
    public static int NoResult(Action call)
    {
        call();
        return 0;
    }
}
