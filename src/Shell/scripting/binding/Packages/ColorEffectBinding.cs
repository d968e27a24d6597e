/*
 * Registers ColorEffect for scripts with three read-write properties and BaseMaterialEffect as its
 * base. Each setter names an Arg converter that turns the script's value into the property's type.
 */
using ScriptRuntime;
using Stagecraft.UIEffects;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.UIEffects.ColorEffect: tints or fades the vertices of its graphic.</summary>
internal static class ColorEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ColorEffect>.Class(vm, typeof(BaseMaterialEffect));
        c.Var("effectColor", e => e.EffectColor, Arg.Color, (e, v) => e.EffectColor = v);
        c.Var("colorFactor", e => e.ColorFactor, Arg.Float, (e, v) => e.ColorFactor = v);
        c.Var("mode", e => e.Mode, Arg.Enum<ColorEffectMode>(), (e, v) => e.Mode = v);
        c.Close();
    }
}
