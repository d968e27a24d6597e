using scenelib;
using ScriptRuntime;

namespace Framework.GameCore.Service;

/// <summary>
/// The script functions of one HTTP call: the one that fits the outcome is called once with the reply text (or
/// the failure argument), and both are released when the request completes, whether or not one was called and
/// whether or not it threw.
/// </summary>
internal sealed class ScriptReply(LuaFunctionRef? onSuccess, LuaFunctionRef? onFailure, bool failWithErrorText)
{
    /// <summary>One function for both outcomes; a failure gives it "".</summary>
    public ScriptReply(LuaFunctionRef? callback) : this(callback, callback, failWithErrorText: false) { }

    public void Complete(WebRequest request)
    {
        try
        {
            if (HTTPService.Failed(request)) Call(onFailure, failWithErrorText ? request.Error ?? "" : "");
            else Call(onSuccess, request.Text);
        }
        finally
        {
            onSuccess?.Dispose();
            onFailure?.Dispose();
        }
    }

    /// <summary>Calls <paramref name="callback"/> with <paramref name="result"/> (nil for null), then releases it.</summary>
    public static void CallOnce<T>(LuaFunctionRef? callback, T result)
    {
        try { Call(callback, result); }
        finally { callback?.Dispose(); }
    }

    // A released handle compares equal to null: it is skipped like an absent one.
    private static void Call<T>(LuaFunctionRef? callback, T argument)
    {
        if (callback != null) callback.Call(argument);
    }
}
