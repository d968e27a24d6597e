using scenelib;
using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.EventTrigger: forwards every pointer event of its object to listeners.</summary>
internal static class EventTriggerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EventTrigger>.Class(vm, typeof(ScriptBehaviour));
        var pointer = Arg.Object<PointerEventData>();
        c.Method("OnPointerEnter", pointer, (t, eventData) => t.OnPointerEnter(eventData!));
        c.Method("OnPointerExit", pointer, (t, eventData) => t.OnPointerExit(eventData!));
        c.Method("OnPointerDown", pointer, (t, eventData) => t.OnPointerDown(eventData!));
        c.Method("OnPointerUp", pointer, (t, eventData) => t.OnPointerUp(eventData!));
        c.Method("OnPointerClick", pointer, (t, eventData) => t.OnPointerClick(eventData!));
        c.Method("OnBeginDrag", pointer, (t, eventData) => t.OnBeginDrag(eventData!));
        c.Method("OnDrag", pointer, (t, eventData) => t.OnDrag(eventData!));
        c.Method("OnEndDrag", pointer, (t, eventData) => t.OnEndDrag(eventData!));
        c.Var("triggers", t => t.Triggers);
        c.Close();
    }
}
