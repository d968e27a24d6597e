using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.PathMode: how a path tween that looks ahead turns its transform.</summary>
internal static class PathModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PathMode>.Enum(vm);
        c.EnumValue("Ignore", PathMode.Ignore);
        c.EnumValue("Full3D", PathMode.Full3D);
        c.EnumValue("TopDown2D", PathMode.TopDown2D);
        c.EnumValue("Sidescroller2D", PathMode.Sidescroller2D);
        c.Close();
    }
}
