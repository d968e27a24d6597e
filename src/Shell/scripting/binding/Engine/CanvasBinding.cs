/*
 * Registers the UI canvas with its scaling, sorting and camera settings, and the read-only facts
 * about its root and pixel area. ForceUpdateCanvases is a class function without a receiver.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Canvas: the root of a UI tree.</summary>
internal static class CanvasBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Canvas>.Class(vm, typeof(Behaviour));
        c.Function("ForceUpdateCanvases", Canvas.ForceUpdateCanvases);
        c.Var("scaleFactor", o => o.ScaleFactor, Arg.Float, (o, v) => o.ScaleFactor = v);
        c.Var("sortingOrder", o => o.SortingOrder, Arg.Int, (o, v) => o.SortingOrder = v);
        c.Var("overrideSorting", o => o.OverrideSorting, Arg.Bool, (o, v) => o.OverrideSorting = v);
        c.Var("worldCamera", o => o.WorldCamera, Arg.Object<Camera>(), (o, v) => o.WorldCamera = v);
        c.Var("isRootCanvas", o => o.IsRootCanvas);
        c.Var("rootCanvas", o => o.RootCanvas);
        c.Var("pixelRect", o => o.PixelRect);
        // Adds the point conversions ScreenPointToLocalPoint and WorldToCanvas while the class is
        // still open.
        ExtensionMethods.BindCanvas(c);
        c.Close();
    }
}
