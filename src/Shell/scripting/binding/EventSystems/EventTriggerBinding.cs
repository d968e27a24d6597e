/*
 * Lets scripts call an event trigger's pointer and drag handlers directly, as if the event had
 * come from the engine. Each handler takes a PointerEventData.
 */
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
        // One reader serves all eight handlers. The ! at each call is no run-time check, so a null
        // it returned would reach the handler.
        var pointer = Arg.Object<PointerEventData>();
        c.Method("OnPointerEnter", pointer, (t, e) => t.OnPointerEnter(e!));
        c.Method("OnPointerExit", pointer, (t, e) => t.OnPointerExit(e!));
        c.Method("OnPointerDown", pointer, (t, e) => t.OnPointerDown(e!));
        c.Method("OnPointerUp", pointer, (t, e) => t.OnPointerUp(e!));
        c.Method("OnPointerClick", pointer, (t, e) => t.OnPointerClick(e!));
        c.Method("OnBeginDrag", pointer, (t, e) => t.OnBeginDrag(e!));
        c.Method("OnDrag", pointer, (t, e) => t.OnDrag(e!));
        c.Method("OnEndDrag", pointer, (t, e) => t.OnEndDrag(e!));
        // Getter only, so a script cannot assign another list.
        c.Var("triggers", t => t.Triggers);
        c.Close();
    }
}
