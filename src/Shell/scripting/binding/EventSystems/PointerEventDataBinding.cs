/*
 * Gives scripts a view of one pointer event in which each variable has a getter and no setter.
 * BaseEventData is the base class and has AbstractEventData as its own, so the event system, the
 * selection and the used mark are bound there and not repeated here.
 */
using scenelib.EventSystems;
using ScriptRuntime;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.PointerEventData: one pointer's press, drag and hover state.</summary>
internal static class PointerEventDataBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PointerEventData>.Class(vm, typeof(BaseEventData));
        c.Method("IsPointerMoving", e => e.IsPointerMoving());
        c.Method("IsScrolling", e => e.IsScrolling());
        c.Var("pointerId", e => e.PointerId);
        // Handed over as the host property gives it, without the cast to int that the texture
        // modes get.
        c.Var("button", e => e.Button);
        c.Var("position", e => e.Position);
        c.Var("delta", e => e.Delta);
        c.Var("pressPosition", e => e.PressPosition);
        c.Var("scrollDelta", e => e.ScrollDelta);
        c.Var("clickCount", e => e.ClickCount);
        c.Var("clickTime", e => e.ClickTime);
        c.Var("dragging", e => e.Dragging);
        c.Var("pointerEnter", e => e.PointerEnter);
        c.Var("pointerPress", e => e.PointerPress);
        c.Var("lastPress", e => e.LastPress);
        c.Var("pointerDrag", e => e.PointerDrag);
        c.Var("pointerCurrentRaycast", e => e.PointerCurrentRaycast);
        c.Var("pointerPressRaycast", e => e.PointerPressRaycast);
        c.Close();
    }
}
