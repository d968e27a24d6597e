/*
 * Offers the engine's clock values to scripts as static variables; there are no instances, hence
 * object as the builder's type argument. The getters are lambdas, so a value is read when one is
 * called and not at registration. Only timeScale and fixedDeltaTime have setters.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Time: frame and clock values.</summary>
internal static class TimeBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Time));
        c.StaticVar("deltaTime", () => Time.DeltaTime);
        c.StaticVar("unscaledDeltaTime", () => Time.UnscaledDeltaTime);
        c.StaticVar("timeScale", () => Time.TimeScale, Arg.Float, v => Time.TimeScale = v);
        c.StaticVar("fixedDeltaTime", () => Time.FixedDeltaTime, Arg.Float, v => Time.FixedDeltaTime = v);
        c.StaticVar("time", () => Time.TimeSinceStart);
        c.StaticVar("unscaledTime", () => Time.UnscaledTime);
        c.StaticVar("fixedTime", () => Time.FixedTime);
        c.StaticVar("realtimeSinceStartup", () => Time.RealtimeSinceStartup);
        c.StaticVar("frameCount", () => Time.FrameCount);
        c.Close();
    }
}
