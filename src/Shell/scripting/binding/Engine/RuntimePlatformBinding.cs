/*
 * Exposes the RuntimePlatform enum to Lua so that scripts can compare platforms by name. The names
 * are listed by hand, so a new enum member stays out of this table until it is added here.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RuntimePlatform: the platform the program runs on.</summary>
internal static class RuntimePlatformBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<RuntimePlatform>.Enum(vm);
        c.EnumValue("LinuxPlayer", RuntimePlatform.LinuxPlayer);
        c.EnumValue("WindowsPlayer", RuntimePlatform.WindowsPlayer);
        c.EnumValue("OSXPlayer", RuntimePlatform.OSXPlayer);
        c.EnumValue("Android", RuntimePlatform.Android);
        c.EnumValue("IPhonePlayer", RuntimePlatform.IPhonePlayer);
        c.Close();
    }
}
