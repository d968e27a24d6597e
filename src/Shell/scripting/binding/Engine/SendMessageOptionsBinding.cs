/*
 * Gives scripts the two SendMessageOptions values by name, so they can state the choice without
 * using raw numbers.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SendMessageOptions: whether a component message must find a receiver.</summary>
internal static class SendMessageOptionsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SendMessageOptions>.Enum(vm);
        c.EnumValue("RequireReceiver", SendMessageOptions.RequireReceiver);
        c.EnumValue("DontRequireReceiver", SendMessageOptions.DontRequireReceiver);
        c.Close();
    }
}
