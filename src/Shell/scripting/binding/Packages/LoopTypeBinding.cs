/*
 * Registers the LoopType enum for scripts, pairing three hand-written names with their members; a
 * new member needs its own line before Close.
 */
using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.LoopType: how a looping tween repeats.</summary>
internal static class LoopTypeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<LoopType>.Enum(vm);
        c.EnumValue("Restart", LoopType.Restart);
        c.EnumValue("Yoyo", LoopType.Yoyo);
        c.EnumValue("Incremental", LoopType.Incremental);
        c.Close();
    }
}
