using Framework.GameCore.Utils;
using scenelib;
using scenelib.EventSystems;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Presentation;

/// <summary>Framework.GameCore.Utils.EventTriggerListener: nine pointer and selection delegates of one object.</summary>
internal static class EventTriggerListenerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EventTriggerListener>.Class(vm, typeof(EventTrigger));
        c.Overloaded("Get", Forms.Static("go: SceneObject|Transform -> EventTriggerListener"), s => s.ArgCount != 1 ? null
            : s.IsType<SceneObject>(1) ? s.Return(EventTriggerListener.Get(s.CheckObject<SceneObject>(1)!))
            : s.IsType<Transform>(1) ? s.Return(EventTriggerListener.Get(s.CheckObject<Transform>(1)!))
            : null);
        c.Function("Remove", Arg.Object<SceneObject>(), EventTriggerListener.Remove);
        c.Method("OnDrag", Arg.Object<PointerEventData>(), (l, data) => l.OnDrag(data!));
        c.Method("OnEndDrag", Arg.Object<PointerEventData>(), (l, data) => l.OnEndDrag(data!));
        c.DelegateConstructor<EventTriggerListener.VoidDelegate>("VoidDelegate");
        c.DelegateConstructor<EventTriggerListener.PointerEventDelegate>("PointerEventDelegate");

        var voidDelegate = Arg.Delegate<EventTriggerListener.VoidDelegate>();
        var pointerDelegate = Arg.Delegate<EventTriggerListener.PointerEventDelegate>();
        c.Var("onClick", l => l.onClick, voidDelegate, (l, d) => l.onClick = d);
        c.Var("onEnter", l => l.onEnter, voidDelegate, (l, d) => l.onEnter = d);
        c.Var("onExit", l => l.onExit, voidDelegate, (l, d) => l.onExit = d);
        c.Var("onSelect", l => l.onSelect, voidDelegate, (l, d) => l.onSelect = d);
        c.Var("onDown", l => l.onDown, pointerDelegate, (l, d) => l.onDown = d);
        c.Var("onDrag", l => l.onDrag, pointerDelegate, (l, d) => l.onDrag = d);
        c.Var("onDragEnd", l => l.onDragEnd, pointerDelegate, (l, d) => l.onDragEnd = d);
        c.Var("onUp", l => l.onUp, pointerDelegate, (l, d) => l.onUp = d);
        c.Var("onUpdateSelect", l => l.onUpdateSelect, voidDelegate, (l, d) => l.onUpdateSelect = d);
        c.Close();
    }
}
