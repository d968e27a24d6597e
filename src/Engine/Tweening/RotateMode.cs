namespace Stagecraft.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than 360 degrees.</summary>
    Fast,
    /// <summary>Every Euler angle moves to its end value as given, turning more than once where the difference says so.</summary>
    FastBeyond360,
    /// <summary>The end angles are added to the current world rotation.</summary>
    WorldAxisAdd,
    /// <summary>The end angles are added to the current local rotation.</summary>
    LocalAxisAdd,
}
