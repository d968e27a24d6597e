/*
 * Keeps one set of ambient light and fog values in static properties, shared by all code in the
 * process and stored without range checks.
 */
namespace scenelib;

/// <summary>Scene-wide lighting and fog settings.</summary>
public static class RenderSettings
{
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static float FogDensity { get; set; } = 0.01f;
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; } = 300f;
}
