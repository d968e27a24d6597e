using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Tweener: a tween of one value (the float tweener; the others resolve through Tween).</summary>
internal static class TweenerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Tweener<float>>.Class(vm, typeof(Tween), "Tweener");
        c.Var("startValue", t => t.StartValue);
        c.Var("endValue", t => t.EndValue);
        c.Close();
    }
}
