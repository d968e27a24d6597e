/*
 * Lets scripts create rectangle insets and read or change each side in whole units.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RectOffset: insets of a rectangle.</summary>
internal static class RectOffsetBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RectOffset>.Class(vm, null);
        // The order is left, right, top, bottom: New(1, 2, 3, 4) passes 1 and 2 for the sides,
        // then 3 for the top and 4 for the bottom. Counts other than 0 and 4 throw.
        c.Overloaded("New", Forms.Static(" -> RectOffset", "left: int, right: int, top: int, bottom: int -> RectOffset"), s =>
 s.ArgCount switch
        {
            0 => s.Return(new RectOffset()),
            4 => s.Return(new RectOffset(s.CheckInt(1), s.CheckInt(2), s.CheckInt(3), s.CheckInt(4))),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Var("left", o => o.Left, Arg.Int, (o, v) => o.Left = v);
        c.Var("right", o => o.Right, Arg.Int, (o, v) => o.Right = v);
        c.Var("top", o => o.Top, Arg.Int, (o, v) => o.Top = v);
        c.Var("bottom", o => o.Bottom, Arg.Int, (o, v) => o.Bottom = v);
        // Horizontal and vertical have no setter; scripts change the four sides instead.
        c.Var("horizontal", o => o.Horizontal);
        c.Var("vertical", o => o.Vertical);
        c.Close();
    }
}
