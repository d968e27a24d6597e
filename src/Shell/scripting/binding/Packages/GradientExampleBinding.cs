using scenelib;
using ScriptRuntime;
using Stagecraft.UIEffects.Examples;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.UIEffects.Examples.GradientExample: colours the gradient on its object from two colours on start.</summary>
internal static class GradientExampleBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<GradientExample>.Class(vm, typeof(ScriptBehaviour));
        c.Var("startColor", e => e.StartColor, Arg.Color, (e, v) => e.StartColor = v);
        c.Var("endColor", e => e.EndColor, Arg.Color, (e, v) => e.EndColor = v);
        c.Close();
    }
}
