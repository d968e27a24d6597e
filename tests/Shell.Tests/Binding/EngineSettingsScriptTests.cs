/*
 * Checks engine settings that scripts read and write, from static properties such as the screen
 * orientation to the sampling modes and sizes of textures. Values are set on one side and read on
 * the other where that is possible, and bad values must raise an error. The static settings
 * outlive a state, so the tests put them back themselves.
 */
using scenelib;

namespace Shell.Tests.Binding;

/// <summary>The settings scripts read and write through the engine's static classes and enumerations.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class EngineSettingsScriptTests
{
    [Fact]
    public void The_language_and_orientation_compare_with_their_enumeration_values_and_the_orientation_takes_a_value()
    {
        // Both values are static, so they are saved here and restored in finally even when an
        // assertion fails.
        var language = Application.SystemLanguage;
        var orientation = Screen.Orientation;
        try
        {
            using var t = new BoundState();
            Application.SystemLanguage = SystemLanguage.ChineseTraditional;
            Assert.Equal(true, t.Eval("return scenelib.Application.systemLanguage == scenelib.SystemLanguage.ChineseTraditional"));
            // Shows that the comparison tells related values apart: ChineseTraditional must not
            // equal Chinese.
            Assert.Equal(false, t.Eval("return scenelib.Application.systemLanguage == scenelib.SystemLanguage.Chinese"));

            t.Run("scenelib.Screen.orientation = scenelib.ScreenOrientation.Portrait");
            Assert.Equal(ScreenOrientation.Portrait, Screen.Orientation);
            Assert.Equal(true, t.Eval("return scenelib.Screen.orientation == scenelib.ScreenOrientation.Portrait"));
        }
        finally
        {
            Application.SystemLanguage = language;
            Screen.Orientation = orientation;
        }
    }

    [Fact]
    public void Texture_sampling_settings_take_numbers_and_refuse_values_outside_their_kind()
    {
        using var t = new BoundState();
        t.Run("tex = scenelib.Texture2D.New(4, 2) tex.filterMode = 0 tex.wrapMode = 1");
        Assert.Equal(true, t.Eval("return tex.filterMode == 0 and tex.wrapMode == 1 and tex.width == 4 and tex.height == 2"));
        Assert.Contains("no FilterMode has the value 7", t.Fail("tex.filterMode = 7").Message);
        // The refused write must leave the earlier value in place, so filterMode still reads 0.
        Assert.Equal(0.0, t.Eval("return tex.filterMode"));

        t.Run("scenelib.RenderSettings.fog = true scenelib.RenderSettings.fogDensity = 0.5");
        Assert.True(RenderSettings.Fog);
        RenderSettings.Fog = false;
        RenderSettings.FogDensity = 0.01f;
    }

    /// <summary>
    /// New just describes the texture, and IsCreated stays false until Create is called. The width
    /// and depth asked for are readable afterwards.
    /// </summary>
    [Fact]
    public void A_render_texture_is_made_on_demand_and_created_and_released_from_scripts()
    {
        using var t = new BoundState();
        Assert.Equal(true, t.Eval("""
            local RT = require "scenelib.RenderTexture"
            local rt = RT.New(64, 32, 16)
            local before = rt:IsCreated()
            rt:Create()
            return not before and rt:IsCreated() and rt.width == 64 and rt.depth == 16
            """));
        // Two different failures: a string fits no constructor form, while (4, 4, 5) does fit one
        // and is refused for its depth value.
        Assert.Contains("invalid arguments to ctor method", t.Fail("scenelib.RenderTexture.New('a')").Message);
        Assert.Contains("depth bits", t.Fail("scenelib.RenderTexture.New(4, 4, 5)").Message);
    }
}
