/*
 * Exposes RenderSettings to Lua as a static class whose variables can be both read and written.
 * The getters and setters go to the C# static properties on each access, so scripts and C# code
 * work on the same settings, and a change by one script is seen by the others.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.RenderSettings: scene-wide ambient light and fog.</summary>
internal static class RenderSettingsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(RenderSettings));
        c.StaticVar("ambientLight", () => RenderSettings.AmbientLight, Arg.Color, v => RenderSettings.AmbientLight = v);
        c.StaticVar("fog", () => RenderSettings.Fog, Arg.Bool, v => RenderSettings.Fog = v);
        c.StaticVar("fogColor", () => RenderSettings.FogColor, Arg.Color, v => RenderSettings.FogColor = v);
        c.StaticVar("fogDensity", () => RenderSettings.FogDensity, Arg.Float, v => RenderSettings.FogDensity = v);
        c.StaticVar("fogStartDistance", () => RenderSettings.FogStartDistance, Arg.Float, v => RenderSettings.FogStartDistance = v);
        c.StaticVar("fogEndDistance", () => RenderSettings.FogEndDistance, Arg.Float, v => RenderSettings.FogEndDistance = v);
        c.Close();
    }
}
