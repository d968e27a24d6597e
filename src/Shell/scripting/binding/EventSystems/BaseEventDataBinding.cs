using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.BaseEventData: the event system and the selection an event happened in.</summary>
internal static class BaseEventDataBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BaseEventData>.Class(vm, typeof(AbstractEventData));
        c.Var("eventSystem", e => e.EventSystem);
        c.Var("selectedSceneObject", e => e.SelectedObject);
        c.Close();
    }
}
