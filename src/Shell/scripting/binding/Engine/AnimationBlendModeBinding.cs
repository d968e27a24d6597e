using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AnimationBlendMode: how an animation state combines with the others.</summary>
internal static class AnimationBlendModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AnimationBlendMode>.Enum(vm);
        c.EnumValue("Blend", AnimationBlendMode.Blend);
        c.EnumValue("Additive", AnimationBlendMode.Additive);
        c.Close();
    }
}
