using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.AbstractEventData: an event that a handler can mark as used.</summary>
internal static class AbstractEventDataBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AbstractEventData>.Class(vm, null);
        c.Method("Use", e => e.Use());
        c.Method("Reset", e => e.Reset());
        c.Var("used", e => e.Used);
        c.Close();
    }
}
