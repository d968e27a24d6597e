namespace scenelib;

/// <summary>The size of the drawing surface in pixels, and the screen-sleep setting.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1280;
    public static int Height { get; private set; } = 720;

    /// <summary>Seconds of idleness before the screen may sleep, or a <see cref="scenelib.SleepTimeout"/> value.</summary>
    public static int SleepTimeout { get; set; } = scenelib.SleepTimeout.SystemSetting;

    /// <summary>A desktop window does not turn: this is the orientation asked for, landscape until set.</summary>
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>Called by the host when the surface is created or resized.</summary>
    internal static void SetSize(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
