/*
 * Registers the canvas group as a Behaviour with four writable variables: the alpha as a float,
 * and three switches for interaction, raycast blocking and ignoring parent groups.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.CanvasGroup: alpha and input switches for a UI subtree.</summary>
internal static class CanvasGroupBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CanvasGroup>.Class(vm, typeof(Behaviour));
        c.Var("alpha", o => o.Alpha, Arg.Float, (o, v) => o.Alpha = v);
        c.Var("interactable", o => o.Interactable, Arg.Bool, (o, v) => o.Interactable = v);
        c.Var("blocksRaycasts", o => o.BlocksRaycasts, Arg.Bool, (o, v) => o.BlocksRaycasts = v);
        c.Var("ignoreParentGroups", o => o.IgnoreParentGroups, Arg.Bool, (o, v) => o.IgnoreParentGroups = v);
        c.Close();
    }
}
