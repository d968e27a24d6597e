/*
 * Exposes the QueueMode enum to Lua, pairing the name that scripts use with the matching C# value.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.QueueMode: when a queued animation starts.</summary>
internal static class QueueModeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<QueueMode>.Enum(vm);
        c.EnumValue("CompleteOthers", QueueMode.CompleteOthers);
        c.EnumValue("PlayNow", QueueMode.PlayNow);
        c.Close();
    }
}
