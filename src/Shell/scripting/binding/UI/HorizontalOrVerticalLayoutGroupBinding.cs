/*
 * Exposes the settings shared by horizontal and vertical groups, as a LayoutGroup, so that a class
 * naming it as base need not bind them again.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.HorizontalOrVerticalLayoutGroup: spacing and how children are sized along the line.</summary>
internal static class HorizontalOrVerticalLayoutGroupBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<HorizontalOrVerticalLayoutGroup>.Class(vm, typeof(LayoutGroup));
        c.Var("spacing", g => g.Spacing, Arg.Float, (g, v) => g.Spacing = v);
        // Force-expand and control are separate flags for each axis, four in all, and setting one
        // here does not touch the others.
        c.Var("childForceExpandWidth", g => g.ChildForceExpandWidth, Arg.Bool, (g, v) => g.ChildForceExpandWidth = v);
        c.Var("childForceExpandHeight", g => g.ChildForceExpandHeight, Arg.Bool, (g, v) => g.ChildForceExpandHeight = v);
        c.Var("childControlWidth", g => g.ChildControlWidth, Arg.Bool, (g, v) => g.ChildControlWidth = v);
        c.Var("childControlHeight", g => g.ChildControlHeight, Arg.Bool, (g, v) => g.ChildControlHeight = v);
        c.Close();
    }
}
