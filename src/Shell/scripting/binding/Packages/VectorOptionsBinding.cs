using ScriptRuntime;
using Stagecraft.Tweening.Plugins.Options;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Plugins.Options.VectorOptions: axis constraint and snapping of vector tweens (a value).</summary>
internal static class VectorOptionsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<VectorOptions>.Class(vm, null);
        c.Var("axisConstraint", o => o.AxisConstraint);
        c.Var("snapping", o => o.Snapping);
        c.Close();
    }
}
