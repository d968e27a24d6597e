/*
 * Exposes the ScreenOrientation enum to Lua, the type that Screen.orientation reads and takes.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.ScreenOrientation: which way up the screen is held.</summary>
internal static class ScreenOrientationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ScreenOrientation>.Enum(vm);
        c.EnumValue("Portrait", ScreenOrientation.Portrait);
        c.EnumValue("PortraitUpsideDown", ScreenOrientation.PortraitUpsideDown);
        c.EnumValue("LandscapeLeft", ScreenOrientation.LandscapeLeft);
        c.EnumValue("LandscapeRight", ScreenOrientation.LandscapeRight);
        c.EnumValue("AutoRotation", ScreenOrientation.AutoRotation);
        // Bound as a name of its own beside LandscapeLeft and LandscapeRight, so scripts can ask
        // for landscape without naming a side.
        c.EnumValue("Landscape", ScreenOrientation.Landscape);
        c.Close();
    }
}
