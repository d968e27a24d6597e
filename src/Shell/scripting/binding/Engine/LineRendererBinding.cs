/*
 * Gives scripts the points, widths and colours of a line, on top of what the Renderer base offers.
 * Points are reached one at a time by index or as a whole array, and every variable is readable
 * and writable straight through to the component.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.LineRenderer: a strip through a list of points.</summary>
internal static class LineRendererBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LineRenderer>.Class(vm, typeof(Renderer));
        c.Method("GetPosition", Arg.Int, (l, index) => l.GetPosition(index));
        c.Method("SetPosition", Arg.Int, Arg.Vector3, (l, index, position) => l.SetPosition(index, position));
        // The whole table is converted in one call, whereas SetPosition crosses from Lua once for
        // each point.
        c.Method("SetPositions", Arg.Array<System.Numerics.Vector3>(), (l, points) => l.SetPositions(points!));
        c.Var("positionCount", l => l.PositionCount, Arg.Int, (l, v) => l.PositionCount = v);
        c.Var("useWorldSpace", l => l.UseWorldSpace, Arg.Bool, (l, v) => l.UseWorldSpace = v);
        c.Var("loop", l => l.Loop, Arg.Bool, (l, v) => l.Loop = v);
        c.Var("startWidth", l => l.StartWidth, Arg.Float, (l, v) => l.StartWidth = v);
        c.Var("endWidth", l => l.EndWidth, Arg.Float, (l, v) => l.EndWidth = v);
        c.Var("startColor", l => l.StartColor, Arg.Color, (l, v) => l.StartColor = v);
        c.Var("endColor", l => l.EndColor, Arg.Color, (l, v) => l.EndColor = v);
        c.Close();
    }
}
