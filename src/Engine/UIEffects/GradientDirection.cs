namespace Stagecraft.UIEffects;

public enum GradientDirection
{
    /// <summary>Gradient time 0 at the left edge, 1 at the right.</summary>
    Horizontal,
    /// <summary>Gradient time 0 at the bottom edge, 1 at the top.</summary>
    Vertical,
}
