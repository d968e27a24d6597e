using ScriptRuntime;
using Stagecraft.UIEffects;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.UIEffects.BaseMaterialEffect: the base of the effects that recolour their graphic.</summary>
internal static class BaseMaterialEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BaseMaterialEffect>.Class(vm, typeof(BaseMeshEffect));
        c.Close();
    }
}
