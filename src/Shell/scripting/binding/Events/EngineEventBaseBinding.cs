/*
 * Binds the listener count and the clearing of listeners for the base type; EngineEventBinding
 * binds the same two again on each event class.
 */
using scenelib.Events;
using ScriptRuntime;

namespace ScriptBinding.Events;

/// <summary>scenelib.Events.EngineEventBase: the listener list every engine event shares.</summary>
internal static class EngineEventBaseBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EngineEventBase>.Class(vm, null);
        c.Method("RemoveAllListeners", e => e.RemoveAllListeners());
        c.Var("listenerCount", e => e.ListenerCount);
        c.Close();
    }
}
