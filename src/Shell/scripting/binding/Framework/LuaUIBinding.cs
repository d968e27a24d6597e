using Framework.GameCore.Lua;
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Lua.LuaUI: click bindings and popup control of a script-built panel.</summary>
internal static class LuaUIBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LuaUI>.Class(vm, typeof(ScriptBehaviour));
        c.Overloaded("PopUp", Forms.Method("autoCLose: bool = true, hasModal: bool = true, alpha: float = 0.5"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "PopUp").PopUp()),
            2 => NoResult(() => Self(s, "PopUp").PopUp(s.CheckBool(2), true)),
            3 => NoResult(() => Self(s, "PopUp").PopUp(s.CheckBool(2), s.CheckBool(3))),
            4 => NoResult(() => Self(s, "PopUp").PopUp(s.CheckBool(2), s.CheckBool(3), s.CheckFloat(4))),
            _ => null,
        });
        c.Overloaded("PopUpWithClose", Forms.Method("onClose: function, autoCLose: bool = true, hasModal: bool = true, alpha: float = 0.5"), s => s.ArgCount switch
        {
            2 => NoResult(() => Self(s, "PopUpWithClose").PopUpWithClose(s.CheckFunction(2))),
            3 => NoResult(() => Self(s, "PopUpWithClose").PopUpWithClose(s.CheckFunction(2), s.CheckBool(3))),
            4 => NoResult(() => Self(s, "PopUpWithClose").PopUpWithClose(s.CheckFunction(2), s.CheckBool(3), s.CheckBool(4))),
            5 => NoResult(() => Self(s, "PopUpWithClose").PopUpWithClose(s.CheckFunction(2), s.CheckBool(3), s.CheckBool(4), s.CheckFloat(5))),
            _ => null,
        });
        c.Method("RemovePopUp", ui => ui.RemovePopUp());
        c.Method("RemovePopUpDirect", ui => ui.RemovePopUpDirect());
        c.Overloaded("AddClick", Forms.Method("target: SceneObject|Transform, callback: function"), s => s.ArgCount == 3 && IsCallback(s) ? ByTarget(s, "AddClick",
            (ui, go) => ui.AddClick(go, s.CheckFunction(3)),
            (ui, trans) => ui.AddClick(trans, s.CheckFunction(3))) : null);
        c.Overloaded("RemoveClick", Forms.Method("target: SceneObject|Transform, callback: function"), s => s.ArgCount == 3 && IsCallback(s) ? ByTarget(s, "RemoveClick",
            (ui, go) => ui.RemoveClick(go, s.CheckFunction(3)),
            (ui, trans) => ui.RemoveClick(trans, s.CheckFunction(3))) : null);
        c.Overloaded("RemoveAllClicks", Forms.Method("target: SceneObject|Transform"), s =>
 s.ArgCount == 2 ? ByTarget(s, "RemoveAllClicks",
            (ui, go) => ui.RemoveAllClicks(go),
            (ui, trans) => ui.RemoveAllClicks(trans)) : null);
        c.Var("normalLuaFunction", ui => ui.normalLuaFunction, Arg.Function, (ui, f) => ui.normalLuaFunction = f);
        c.Close();
    }

    private static LuaUI Self(LuaStack s, string member) => ClassBuilder<LuaUI>.Self(s, member);

    private static bool IsCallback(LuaStack s) => s.IsFunction(3) || s.IsNil(3);

    /// <summary>The scene-object form is tried before the transform form.</summary>
    private static int? ByTarget(LuaStack s, string member, Action<LuaUI, SceneObject?> byObject, Action<LuaUI, Transform?> byTransform)
    {
        if (s.IsType<SceneObject>(2)) return NoResult(() => byObject(Self(s, member), s.CheckObject<SceneObject>(2)));
        if (s.IsType<Transform>(2)) return NoResult(() => byTransform(Self(s, member), s.CheckObject<Transform>(2)));
        return null;
    }
}
