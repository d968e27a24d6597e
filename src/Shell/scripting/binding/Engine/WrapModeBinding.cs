/*
 * Publishes the animation wrap modes to scripts by name. The list is written by hand, so a new
 * enum member needs its own line here to become visible.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.WrapMode: what an animation does at its end.</summary>
internal static class WrapModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<WrapMode>.Enum(vm);
        c.EnumValue("Default", WrapMode.Default);
        c.EnumValue("Once", WrapMode.Once);
        c.EnumValue("Loop", WrapMode.Loop);
        c.EnumValue("PingPong", WrapMode.PingPong);
        c.EnumValue("ClampForever", WrapMode.ClampForever);
        c.Close();
    }
}
