namespace Stagecraft.Gestures;

/// <summary>The main direction of a swipe or drag, from its start to where it stands.</summary>
public enum SwipeDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
    UpLeft,
    UpRight,
    DownLeft,
    DownRight,
}
