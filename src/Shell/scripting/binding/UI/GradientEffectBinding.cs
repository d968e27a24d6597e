/*
 * Exposes GradientEffect to scripts as a kind of BaseMeshEffect, with its colours, direction,
 * blend and offset.
 */
using ScriptRuntime;
using Stagecraft.UIEffects;

namespace ScriptBinding.UI;

/// <summary>The UI gradient component (scenelib.UI.Extensions.GradientEffect): a colour gradient across its graphic.</summary>
internal static class GradientEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GradientEffect>.Class(vm, typeof(scenelib.UI.BaseMeshEffect));
        // Takes just a start and an end colour, both required by the method's signature.
        c.Method("SetColorKeys", Arg.Color, Arg.Color, (g, start, end) => g.SetColorKeys(start, end));
        c.Method("Refresh", g => g.Refresh());
        c.Var("direction", g => g.Direction, Arg.Enum<GradientDirection>(), (g, v) => g.Direction = v);
        c.Var("blend", g => g.Blend, Arg.Enum<GradientBlend>(), (g, v) => g.Blend = v);
        c.Var("offset", g => g.Offset, Arg.Float, (g, v) => g.Offset = v);
        // Puts extra members on the same builder, and so must run while the class is still open.
        Engine.ExtensionMethods.BindGradient(c);
        c.Close();
    }
}
