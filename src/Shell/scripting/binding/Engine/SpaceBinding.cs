using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Space: world or own axes for a movement.</summary>
internal static class SpaceBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Space>.Enum(vm);
        c.EnumValue("World", Space.World);
        c.EnumValue("Self", Space.Self);
        c.Close();
    }
}
