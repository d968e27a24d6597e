/*
 * Makes rectangles usable in scripts: they can be built from position and size or from limits,
 * tested against a point or another rectangle, and read in several equivalent ways. With no
 * setters bound, a script that wants a different rectangle builds a new one.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Rect: a rectangle value (x, y, width, height; y up). Scripts get copies: its variables are read-only.</summary>
internal static class RectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Rect>.Class(vm, null);
        c.Function("MinMaxRect", Arg.Float, Arg.Float, Arg.Float, Arg.Float, Rect.MinMaxRect);
        c.Method("Contains", Arg.Vector2, (r, point) => r.Contains(point));
        c.Method("Overlaps", Arg.Rect, (r, other) => r.Overlaps(other));
        // Only counts 0 and 4 are accepted. New has no receiver, so x is argument 1 and height
        // argument 4; a count of 2, for instance, throws.
        c.Overloaded("New", Forms.Static(" -> Rect", "x: float, y: float, width: float, height: float -> Rect"), s =>
 s.ArgCount switch
        {
            0 => s.Return(new Rect()),
            4 => s.Return(new Rect(s.CheckFloat(1), s.CheckFloat(2), s.CheckFloat(3), s.CheckFloat(4))),
            _ => throw ScriptErrors.InvalidConstructorArguments(c.FullName),
        });
        c.Var("x", r => r.X);
        c.Var("y", r => r.Y);
        c.Var("width", r => r.Width);
        c.Var("height", r => r.Height);
        c.Var("xMin", r => r.XMin);
        c.Var("yMin", r => r.YMin);
        c.Var("xMax", r => r.XMax);
        c.Var("yMax", r => r.YMax);
        c.Var("center", r => r.Center);
        c.Var("size", r => r.Size);
        c.Var("position", r => r.Position);
        c.Close();
    }
}
