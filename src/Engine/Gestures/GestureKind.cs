namespace Stagecraft.Gestures;

/// <summary>The gesture events of the recogniser, in the order it declares them.</summary>
public enum GestureKind
{
    /// <summary>Raised when a touch is cancelled by the system.</summary>
    Cancel,
    /// <summary>Raised when a touch of a two-finger gesture is cancelled.</summary>
    TwoFingerCancel,
    /// <summary>Raised when a finger touches the screen.</summary>
    TouchBegan,
    /// <summary>Raised when every frame a finger stays on the screen.</summary>
    TouchHeld,
    /// <summary>Raised when a finger leaves the screen.</summary>
    TouchEnded,
    /// <summary>Raised when a short touch without movement ends.</summary>
    Tap,
    /// <summary>Raised when a second tap follows a tap quickly, close by.</summary>
    DoubleTap,
    /// <summary>Raised when a finger has stayed still for the long-press time.</summary>
    LongPressBegan,
    /// <summary>Raised when every frame of a long press.</summary>
    LongPress,
    /// <summary>Raised when a long press ends.</summary>
    LongPressEnded,
    /// <summary>Raised when a finger that touched an object starts moving.</summary>
    DragBegan,
    /// <summary>Raised when every frame a drag moves.</summary>
    Drag,
    /// <summary>Raised when a drag ends.</summary>
    DragEnded,
    /// <summary>Raised when a finger that touched no object starts moving.</summary>
    SwipeBegan,
    /// <summary>Raised when every frame a swipe moves.</summary>
    Swipe,
    /// <summary>Raised when a swipe ends; the record holds its direction.</summary>
    SwipeEnded,
    /// <summary>Raised when a second finger joins the first.</summary>
    TwoFingerTouchBegan,
    /// <summary>Raised when every frame two fingers stay on the screen.</summary>
    TwoFingerTouchHeld,
    /// <summary>Raised when one of two fingers leaves the screen.</summary>
    TwoFingerTouchEnded,
    /// <summary>Raised when two fingers tap together.</summary>
    TwoFingerTap,
    /// <summary>Raised when a second two-finger tap follows quickly.</summary>
    TwoFingerDoubleTap,
    /// <summary>Raised when two fingers have stayed still for the long-press time.</summary>
    TwoFingerLongPressBegan,
    /// <summary>Raised when every frame of a two-finger long press.</summary>
    TwoFingerLongPress,
    /// <summary>Raised when a two-finger long press ends.</summary>
    TwoFingerLongPressEnded,
    /// <summary>Raised when every frame the two fingers turn about each other.</summary>
    Twist,
    /// <summary>Raised when a twist ends.</summary>
    TwistEnded,
    /// <summary>Raised when every frame the distance between two fingers changes.</summary>
    Pinch,
    /// <summary>Raised when every frame two fingers move together.</summary>
    PinchIn,
    /// <summary>Raised when every frame two fingers move apart.</summary>
    PinchOut,
    /// <summary>Raised when a pinch ends.</summary>
    PinchEnded,
    /// <summary>Raised when two fingers on an object start moving together.</summary>
    TwoFingerDragBegan,
    /// <summary>Raised when every frame a two-finger drag moves.</summary>
    TwoFingerDrag,
    /// <summary>Raised when a two-finger drag ends.</summary>
    TwoFingerDragEnded,
    /// <summary>Raised when two fingers off any object start moving together.</summary>
    TwoFingerSwipeBegan,
    /// <summary>Raised when every frame a two-finger swipe moves.</summary>
    TwoFingerSwipe,
    /// <summary>Raised when a two-finger swipe ends.</summary>
    TwoFingerSwipeEnded,
    /// <summary>Raised when the recogniser runs its first frame.</summary>
    Ready,
    /// <summary>Raised when a finger touches a UI element.</summary>
    OverUIElement,
    /// <summary>Raised when a finger leaves the screen over a UI element.</summary>
    UIElementTouchEnded,
}
