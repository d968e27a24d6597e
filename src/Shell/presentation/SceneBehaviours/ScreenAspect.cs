using scenelib;

/// <summary>The screen's width over its height, and the portrait aspect the layouts were designed for.</summary>
internal static class ScreenAspect
{
    /// <summary>A 1080 x 1921 portrait screen, a hair taller than 9:16.</summary>
    public const float DesignPortrait = 0.56214315f;

    public static float Current => Screen.Height == 0 ? 0 : (float)Screen.Width / Screen.Height;
}
