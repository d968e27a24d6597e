using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SleepTimeout: the two special values of the screen's sleep setting.</summary>
internal static class SleepTimeoutBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(SleepTimeout));
        c.StaticVar("NeverSleep", () => SleepTimeout.NeverSleep);
        c.StaticVar("SystemSetting", () => SleepTimeout.SystemSetting);
        c.Close();
    }
}
