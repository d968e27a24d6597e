/*
 * Exposes Screen to Lua as a static class.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Screen: the window's size and sleep setting.</summary>
internal static class ScreenBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Screen));
        // Width and height have no setter, so scripts can only read the size, while orientation
        // and sleep timeout can be assigned.
        c.StaticVar("width", () => Screen.Width);
        c.StaticVar("height", () => Screen.Height);
        c.StaticVar("orientation", () => Screen.Orientation, Arg.Enum<ScreenOrientation>(), v => Screen.Orientation = v);
        c.StaticVar("sleepTimeout", () => Screen.SleepTimeout, Arg.Int, v => Screen.SleepTimeout = v);
        c.Close();
    }
}
