namespace Stagecraft.Gestures;

/// <summary>When a <see cref="QuickTouch"/> raises its event.</summary>
public enum QuickTouchTrigger
{
    /// <summary>When a finger comes down on the object.</summary>
    Began,
    /// <summary>Every frame a finger that came down on the object stays.</summary>
    Held,
    /// <summary>When a finger that came down on the object leaves the screen.</summary>
    Ended,
}
