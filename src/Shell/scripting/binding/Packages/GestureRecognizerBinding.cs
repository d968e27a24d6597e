/*
 * Registers GestureRecognizer for scripts on top of ScriptBehaviour. DirectionOf and the read-only
 * current belong to the type and need no instance, while the two time settings and the two-finger
 * switch are read and written on one recogniser.
 */
using scenelib;
using ScriptRuntime;
using Stagecraft.Gestures;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Gestures.GestureRecognizer: turns touches into gestures; its handler delegates sit in its table.</summary>
internal static class GestureRecognizerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GestureRecognizer>.Class(vm, typeof(ScriptBehaviour));
        c.Function("DirectionOf", Arg.Vector2, GestureRecognizer.DirectionOf);
        c.StaticVar("current", () => GestureRecognizer.Current);
        c.Var("longPressTime", g => g.LongPressTime, Arg.Float, (g, v) => g.LongPressTime = v);
        c.Var("doubleTapTime", g => g.DoubleTapTime, Arg.Float, (g, v) => g.DoubleTapTime = v);
        c.Var("twoFingerGestures", g => g.TwoFingerGestures, Arg.Bool, (g, v) => g.TwoFingerGestures = v);
        c.Close();
    }
}
