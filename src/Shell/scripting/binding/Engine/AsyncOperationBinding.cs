using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AsyncOperation: work that finishes in a later frame.</summary>
internal static class AsyncOperationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AsyncOperation>.Class(vm, null);
        c.Var("isDone", o => o.IsDone);
        c.Var("progress", o => o.Progress);
        c.Close();
    }
}
