using scenelib;
using scenelib.EventSystems;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.EventSystems;

/// <summary>scenelib.EventSystems.EventSystem: routes pointer and selection events.</summary>
internal static class EventSystemBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<EventSystem>.Class(vm, typeof(UIBehaviour));
        c.Overloaded("SetSelectedSceneObject", Forms.Method("selected: SceneObject, eventData: BaseEventData = nil"), s => s.ArgCount switch
        {
            2 => NoResult(() => Self(s).SetSelectedObject(s.CheckObject<SceneObject>(2))),
            3 => NoResult(() => Self(s).SetSelectedObject(s.CheckObject<SceneObject>(2), s.CheckObject<BaseEventData>(3))),
            _ => null,
        });
        c.Method("RaycastAll", Arg.Object<PointerEventData>(), Arg.Object<List<RaycastResult>>(), (e, data, results) => e.RaycastAll(data!, results!));
        c.Overloaded("IsPointerOverSceneObject", Forms.Method("pointerId: int = -1 -> bool"), s =>
 s.ArgCount switch
        {
            1 => s.Return(Self(s).IsPointerOverObject()),
            2 => s.Return(Self(s).IsPointerOverObject(s.CheckInt(2))),
            _ => null,
        });
        c.StaticVar("current", () => EventSystem.Current);
        c.Var("currentSelectedSceneObject", e => e.CurrentSelectedObject);
        c.Var("firstSelectedSceneObject", e => e.FirstSelectedObject);
        c.Var("pixelDragThreshold", e => e.PixelDragThreshold, Arg.Int, (e, v) => e.PixelDragThreshold = v);
        c.Var("alreadySelecting", e => e.AlreadySelecting);
        c.Close();

        static EventSystem Self(LuaStack s) => ClassBuilder<EventSystem>.Self(s, "SetSelectedSceneObject");
    }
}
