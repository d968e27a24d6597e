using System.Numerics;

namespace Stagecraft.Gestures;

/// <summary>
/// The record handed to every gesture handler: which event it is, the finger data, and for swipes, drags, pinches and
/// twists their measures. Each event gets a record of its own, so a handler may keep it.
/// </summary>
public sealed class Gesture : FingerBase
{
    public GestureKind Kind { get; internal set; }

    /// <summary>The ids of the fingers behind the gesture (one, or two for two-finger gestures).</summary>
    public IReadOnlyList<int> FingerIndexes { get; internal set; } = [];

    public SwipeDirection Swipe { get; internal set; }

    /// <summary>Distance in pixels from the start position.</summary>
    public float SwipeLength { get; internal set; }

    /// <summary>From the start position to the position.</summary>
    public Vector2 SwipeVector { get; internal set; }

    /// <summary>Change of the distance between two fingers since the previous frame (negative when they close).</summary>
    public float DeltaPinch { get; internal set; }

    /// <summary>Degrees the two fingers turned since the previous frame (counter-clockwise positive).</summary>
    public float TwistAngle { get; internal set; }

    public float TwoFingerDistance { get; internal set; }

    public override string ToString() => $"{Kind} finger {FingerIndex} at {Position}";
}
