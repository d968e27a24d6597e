using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SkinWeights: bones per vertex of a skinned mesh; registered on first need.</summary>
internal static class SkinWeightsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SkinWeights>.Enum(vm);
        c.EnumValue("OneBone", SkinWeights.OneBone);
        c.EnumValue("TwoBones", SkinWeights.TwoBones);
        c.EnumValue("FourBones", SkinWeights.FourBones);
        c.EnumValue("Unlimited", SkinWeights.Unlimited);
        c.Close();
    }
}
