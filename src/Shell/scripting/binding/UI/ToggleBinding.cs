using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Toggle: an on/off switch, optionally one of a group.</summary>
internal static class ToggleBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Toggle>.Class(vm, typeof(Selectable));
        c.Method("SetIsOnWithoutNotify", Arg.Bool, (t, isOn) => t.SetIsOnWithoutNotify(isOn));
        c.Var("isOn", t => t.IsOn, Arg.Bool, (t, v) => t.IsOn = v);
        c.Var("group", t => t.Group, Arg.Object<ToggleGroup>(), (t, g) => t.Group = g);
        c.Var("graphic", t => t.Graphic, Arg.Object<Graphic>(), (t, g) => t.Graphic = g);
        c.Var("onValueChanged", t => t.OnValueChanged);
        c.Close();
    }

    /// <summary>scenelib.UI.Toggle.ToggleEvent, in the toggle's table.</summary>
    public static void RegisterEvent(LuaVm vm) =>
        ClassBuilder<Toggle.ToggleEvent>.Class(vm, typeof(scenelib.Events.EngineEvent<bool>)).Close();
}
