using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.TrackedReference: the base of handles on state owned by a component (animation states).</summary>
internal static class TrackedReferenceBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<TrackedReference>.Class(vm, null);
        c.Close();
    }
}
