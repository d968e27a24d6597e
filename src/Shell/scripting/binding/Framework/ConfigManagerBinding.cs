/*
 * Gives scripts read and write access to three static texts of ConfigManager. Each setter replaces
 * a null before storing it, so an assignment made here does not leave a null behind.
 */
using Framework.GameCore.Config;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.Config.ConfigManager: a static library of three texts.</summary>
internal static class ConfigManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticLib(vm, typeof(ConfigManager));
        c.StaticVar("platform", () => ConfigManager.platform, Arg.String, v => ConfigManager.platform = v ?? "");
        c.StaticVar("pid", () => ConfigManager.pid, Arg.String, v => ConfigManager.pid = v ?? "");
        c.StaticVar("sessionid", () => ConfigManager.sessionid, Arg.String, v => ConfigManager.sessionid = v ?? "");
        c.Close();
    }
}
