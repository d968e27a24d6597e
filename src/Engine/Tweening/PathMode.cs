namespace Stagecraft.Tweening;

/// <summary>How a path tween that looks ahead turns its transform to face along the path.</summary>
public enum PathMode
{
    /// <summary>The rotation is left alone.</summary>
    Ignore,
    /// <summary>The forward axis (Z) points along the path, the up axis stays as close to world up as it can.</summary>
    Full3D,
    /// <summary>Turns about the Y axis only, so the forward axis follows the path across the X-Z plane.</summary>
    TopDown2D,
    /// <summary>Turns about the Z axis only, so the right axis (X) follows the path across the X-Y plane.</summary>
    Sidescroller2D,
}
