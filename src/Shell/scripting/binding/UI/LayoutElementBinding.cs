/*
 * Exposes LayoutElement as a UIBehaviour, giving scripts minimum, preferred and flexible sizes for
 * width and height. Each value is read from and written to the host property directly.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.LayoutElement: sizes a layout group gives its object.</summary>
internal static class LayoutElementBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LayoutElement>.Class(vm, typeof(UIBehaviour));
        // The only boolean here; the sizes are floats and keep their values whatever this binding
        // sets for the flag.
        c.Var("ignoreLayout", e => e.IgnoreLayout, Arg.Bool, (e, v) => e.IgnoreLayout = v);
        c.Var("minWidth", e => e.MinWidth, Arg.Float, (e, v) => e.MinWidth = v);
        c.Var("minHeight", e => e.MinHeight, Arg.Float, (e, v) => e.MinHeight = v);
        c.Var("preferredWidth", e => e.PreferredWidth, Arg.Float, (e, v) => e.PreferredWidth = v);
        c.Var("preferredHeight", e => e.PreferredHeight, Arg.Float, (e, v) => e.PreferredHeight = v);
        c.Var("flexibleWidth", e => e.FlexibleWidth, Arg.Float, (e, v) => e.FlexibleWidth = v);
        c.Var("flexibleHeight", e => e.FlexibleHeight, Arg.Float, (e, v) => e.FlexibleHeight = v);
        c.Close();
    }
}
