using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.PathType: straight or curved joins between a path's waypoints.</summary>
internal static class PathTypeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PathType>.Enum(vm);
        c.EnumValue("Linear", PathType.Linear);
        c.EnumValue("CatmullRom", PathType.CatmullRom);
        c.Close();
    }
}
