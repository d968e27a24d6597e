/*
 * Gives scripts the camera: point conversions between world, screen and viewport space, the main
 * camera and the view settings. Register builds the class on one Lua state with Behaviour as its
 * script base, which is where the enabled switch is bound, and closes the builder after the last
 * member.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Camera: a view of the scene and its point conversions.</summary>
internal static class CameraBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Camera>.Class(vm, typeof(Behaviour));
        c.Method("WorldToScreenPoint", Arg.Vector3, (o, position) => o.WorldToScreenPoint(position));
        c.Method("ScreenToWorldPoint", Arg.Vector3, (o, position) => o.ScreenToWorldPoint(position));
        c.Method("WorldToViewportPoint", Arg.Vector3, (o, position) => o.WorldToViewportPoint(position));
        c.Method("ViewportToWorldPoint", Arg.Vector3, (o, position) => o.ViewportToWorldPoint(position));
        c.Method("ViewportToScreenPoint", Arg.Vector3, (o, position) => o.ViewportToScreenPoint(position));
        c.Method("ScreenToViewportPoint", Arg.Vector3, (o, position) => o.ScreenToViewportPoint(position));
        // Belongs to the class, not to an object, and the getter runs at each read, so a change of
        // main camera is seen by the next read.
        c.StaticVar("main", () => Camera.Main);
        c.Var("orthographic", o => o.Orthographic, Arg.Bool, (o, v) => o.Orthographic = v);
        c.Var("orthographicSize", o => o.OrthographicSize, Arg.Float, (o, v) => o.OrthographicSize = v);
        c.Var("fieldOfView", o => o.FieldOfView, Arg.Float, (o, v) => o.FieldOfView = v);
        c.Var("depth", o => o.Depth, Arg.Float, (o, v) => o.Depth = v);
        c.Var("clearFlags", o => o.ClearFlags, Arg.Enum<CameraClearFlags>(), (o, v) => o.ClearFlags = v);
        c.Var("backgroundColor", o => o.BackgroundColor, Arg.Color, (o, v) => o.BackgroundColor = v);
        c.Var("cullingMask", o => o.CullingMask, Arg.Int, (o, v) => o.CullingMask = v);
        // From here on no setter is given, so scripts can read these values but not assign them.
        c.Var("pixelWidth", o => o.PixelWidth);
        c.Var("pixelHeight", o => o.PixelHeight);
        c.Var("aspect", o => o.Aspect);
        c.Close();
    }
}
