/*
 * Exposes ToggleGroup to scripts, with its switch-off rule as a variable and its queries as
 * methods.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.ToggleGroup: at most one toggle of the group is on.</summary>
internal static class ToggleGroupBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ToggleGroup>.Class(vm, typeof(UIBehaviour));
        c.Method("AnyTogglesOn", g => g.AnyTogglesOn());
        c.Method("SetAllTogglesOff", g => g.SetAllTogglesOff());
        // Copied to an array at the call, so later toggling does not change the result a script
        // holds.
        c.Method("ActiveToggles", g => g.ActiveToggles().ToArray());
        c.Var("allowSwitchOff", g => g.AllowSwitchOff, Arg.Bool, (g, v) => g.AllowSwitchOff = v);
        c.Close();
    }
}
