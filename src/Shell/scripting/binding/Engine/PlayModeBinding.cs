using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.PlayMode: which animations a newly played one stops.</summary>
internal static class PlayModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PlayMode>.Enum(vm);
        c.EnumValue("StopSameLayer", PlayMode.StopSameLayer);
        c.EnumValue("StopAll", PlayMode.StopAll);
        c.Close();
    }
}
