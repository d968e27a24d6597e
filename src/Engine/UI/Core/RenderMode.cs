namespace scenelib;

/// <summary>How a canvas reaches the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Placed in front of a camera and drawn through it.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle in the world, drawn through a camera.</summary>
    WorldSpace = 2,
}
