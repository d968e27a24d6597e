/*
 * Exposes the shadow's colour, offset and alpha switch to scripts as read-write variables. The
 * class is registered under BaseMeshEffect, and the setters pass the converted values on without
 * checking or clamping them here.
 */
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Shadow: an offset copy of the graphic's mesh behind it.</summary>
internal static class ShadowBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Shadow>.Class(vm, typeof(BaseMeshEffect));
        c.Var("effectColor", e => e.EffectColor, Arg.Color, (e, v) => e.EffectColor = v);
        c.Var("effectDistance", e => e.EffectDistance, Arg.Vector2, (e, v) => e.EffectDistance = v);
        c.Var("useGraphicAlpha", e => e.UseGraphicAlpha, Arg.Bool, (e, v) => e.UseGraphicAlpha = v);
        c.Close();
    }
}
