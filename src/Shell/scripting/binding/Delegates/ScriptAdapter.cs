using scenelib;
using ScriptRuntime;
using ScriptRuntime.Delegates;

namespace ScriptBinding.Delegates;

/// <summary>
/// Base of the adapters of one delegate shape. An adapter without a function is its shape's shared no-op. The Lua
/// state is only entered on its own thread: a call without a result that arrives from another thread is posted to
/// the main thread; one with a result cannot wait for that and fails.
/// </summary>
public abstract class ScriptAdapter : ScriptDelegate
{
    protected ScriptAdapter(LuaFunctionRef? func, LuaTableRef? self) : base(func, self) { }

    protected static void PostToMainThread(Action call) => World.Current.MainThread.Post(call);

    /// <summary>Begins a protected call of the function, with the self table as its first argument when asked.</summary>
    protected ScriptCall BeginCall(bool withSelf)
    {
        var call = func!.BeginPCall();
        if (withSelf) call.Push(self);
        return call;
    }

    protected void EnsureMainThread()
    {
        if (!func!.Vm.IsMainThread)
            throw new ScriptError($"a script delegate with a result was invoked on thread {Environment.CurrentManagedThreadId}; script functions run on the main thread only");
    }
}
