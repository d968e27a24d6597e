/*
 * Registers the RotateMode enum for scripts, pairing four hand-written names with their members;
 * the compiler checks the members but not the strings.
 */
using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.RotateMode: how rotation tweens take their path.</summary>
internal static class RotateModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RotateMode>.Enum(vm);
        c.EnumValue("Fast", RotateMode.Fast);
        c.EnumValue("FastBeyond360", RotateMode.FastBeyond360);
        c.EnumValue("WorldAxisAdd", RotateMode.WorldAxisAdd);
        c.EnumValue("LocalAxisAdd", RotateMode.LocalAxisAdd);
        c.Close();
    }
}
