/*
 * Exposes GridLayoutGroup as a LayoutGroup with its main grid settings.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.GridLayoutGroup: children in a grid of equal cells.</summary>
internal static class GridLayoutGroupBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GridLayoutGroup>.Class(vm, typeof(LayoutGroup));
        c.Var("cellSize", g => g.CellSize, Arg.Vector2, (g, v) => g.CellSize = v);
        // A Vector2, with one gap per axis, unlike the single float of the horizontal and vertical
        // groups.
        c.Var("spacing", g => g.Spacing, Arg.Vector2, (g, v) => g.Spacing = v);
        c.Var("constraintCount", g => g.ConstraintCount, Arg.Int, (g, v) => g.ConstraintCount = v);
        c.Close();
    }
}
