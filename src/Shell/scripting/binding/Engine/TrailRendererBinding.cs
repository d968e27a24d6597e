/*
 * Registers the trail's lifetime, width and colour settings as read-write script variables.
 * Renderer is named as the base type, so nothing of it is bound again here.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.TrailRenderer: a fading strip behind a moving object.</summary>
internal static class TrailRendererBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<TrailRenderer>.Class(vm, typeof(Renderer));
        c.Method("Clear", t => t.Clear());
        c.Var("time", t => t.Time, Arg.Float, (t, v) => t.Time = v);
        c.Var("emitting", t => t.Emitting, Arg.Bool, (t, v) => t.Emitting = v);
        c.Var("startWidth", t => t.StartWidth, Arg.Float, (t, v) => t.StartWidth = v);
        c.Var("endWidth", t => t.EndWidth, Arg.Float, (t, v) => t.EndWidth = v);
        c.Var("startColor", t => t.StartColor, Arg.Color, (t, v) => t.StartColor = v);
        c.Var("endColor", t => t.EndColor, Arg.Color, (t, v) => t.EndColor = v);
        // No setter is passed, so scripts can read the number of points but not assign it.
        c.Var("positionCount", t => t.PositionCount);
        c.Close();
    }
}
