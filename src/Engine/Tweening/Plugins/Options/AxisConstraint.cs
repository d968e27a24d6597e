namespace Stagecraft.Tweening.Plugins.Options;

/// <summary>The one axis a vector tween may move, or none to move them all.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
    W,
}
