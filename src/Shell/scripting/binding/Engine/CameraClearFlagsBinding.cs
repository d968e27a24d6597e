/*
 * Publishes the camera clearing modes as a script enum, which names the values that the camera's
 * clearFlags variable reads and writes.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.CameraClearFlags: what a camera clears before drawing.</summary>
internal static class CameraClearFlagsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CameraClearFlags>.Enum(vm);
        c.EnumValue("Skybox", CameraClearFlags.Skybox);
        c.EnumValue("SolidColor", CameraClearFlags.SolidColor);
        c.EnumValue("Depth", CameraClearFlags.Depth);
        c.EnumValue("Nothing", CameraClearFlags.Nothing);
        c.Close();
    }
}
