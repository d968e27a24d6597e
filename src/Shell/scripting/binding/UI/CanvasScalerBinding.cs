/*
 * Exposes CanvasScaler as a UIBehaviour with three settings that scripts can read and write, each
 * passed straight to the host property. The reference resolution is a Vector2, while the scale
 * factor and the match value are floats.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.CanvasScaler: scales a canvas to the screen.</summary>
internal static class CanvasScalerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CanvasScaler>.Class(vm, typeof(UIBehaviour));
        c.Var("scaleFactor", s => s.ScaleFactor, Arg.Float, (s, v) => s.ScaleFactor = v);
        c.Var("referenceResolution", s => s.ReferenceResolution, Arg.Vector2, (s, v) => s.ReferenceResolution = v);
        c.Var("matchWidthOrHeight", s => s.MatchWidthOrHeight, Arg.Float, (s, v) => s.MatchWidthOrHeight = v);
        c.Close();
    }
}
