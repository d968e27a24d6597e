/*
 * Exposes GraphicRaycaster as a BaseRaycaster, with a switch for reversed graphics that scripts
 * can change.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.GraphicRaycaster: finds the graphics of a canvas under a pointer.</summary>
internal static class GraphicRaycasterBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GraphicRaycaster>.Class(vm, typeof(BaseRaycaster));
        c.Var("ignoreReversedGraphics", r => r.IgnoreReversedGraphics, Arg.Bool, (r, v) => r.IgnoreReversedGraphics = v);
        // Read-only to scripts: no setter is registered for the camera.
        c.Var("eventCamera", r => r.EventCamera);
        c.Close();
    }
}
