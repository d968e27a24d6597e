namespace Stagecraft.Gestures;

public sealed partial class GestureRecognizer
{
    /// <summary>Handler of <see cref="Cancel"/>.</summary>
    public delegate void CancelHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerCancel"/>.</summary>
    public delegate void TwoFingerCancelHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TouchBegan"/>.</summary>
    public delegate void TouchBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TouchHeld"/>.</summary>
    public delegate void TouchHeldHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TouchEnded"/>.</summary>
    public delegate void TouchEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Tap"/>.</summary>
    public delegate void TapHandler(Gesture gesture);

    /// <summary>Handler of <see cref="DoubleTap"/>.</summary>
    public delegate void DoubleTapHandler(Gesture gesture);

    /// <summary>Handler of <see cref="LongPressBegan"/>.</summary>
    public delegate void LongPressBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="LongPress"/>.</summary>
    public delegate void LongPressHandler(Gesture gesture);

    /// <summary>Handler of <see cref="LongPressEnded"/>.</summary>
    public delegate void LongPressEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="DragBegan"/>.</summary>
    public delegate void DragBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Drag"/>.</summary>
    public delegate void DragHandler(Gesture gesture);

    /// <summary>Handler of <see cref="DragEnded"/>.</summary>
    public delegate void DragEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="SwipeBegan"/>.</summary>
    public delegate void SwipeBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Swipe"/>.</summary>
    public delegate void SwipeHandler(Gesture gesture);

    /// <summary>Handler of <see cref="SwipeEnded"/>.</summary>
    public delegate void SwipeEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerTouchBegan"/>.</summary>
    public delegate void TwoFingerTouchBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerTouchHeld"/>.</summary>
    public delegate void TwoFingerTouchHeldHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerTouchEnded"/>.</summary>
    public delegate void TwoFingerTouchEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerTap"/>.</summary>
    public delegate void TwoFingerTapHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerDoubleTap"/>.</summary>
    public delegate void TwoFingerDoubleTapHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerLongPressBegan"/>.</summary>
    public delegate void TwoFingerLongPressBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerLongPress"/>.</summary>
    public delegate void TwoFingerLongPressHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerLongPressEnded"/>.</summary>
    public delegate void TwoFingerLongPressEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Twist"/>.</summary>
    public delegate void TwistHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwistEnded"/>.</summary>
    public delegate void TwistEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Pinch"/>.</summary>
    public delegate void PinchHandler(Gesture gesture);

    /// <summary>Handler of <see cref="PinchIn"/>.</summary>
    public delegate void PinchInHandler(Gesture gesture);

    /// <summary>Handler of <see cref="PinchOut"/>.</summary>
    public delegate void PinchOutHandler(Gesture gesture);

    /// <summary>Handler of <see cref="PinchEnded"/>.</summary>
    public delegate void PinchEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerDragBegan"/>.</summary>
    public delegate void TwoFingerDragBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerDrag"/>.</summary>
    public delegate void TwoFingerDragHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerDragEnded"/>.</summary>
    public delegate void TwoFingerDragEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerSwipeBegan"/>.</summary>
    public delegate void TwoFingerSwipeBeganHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerSwipe"/>.</summary>
    public delegate void TwoFingerSwipeHandler(Gesture gesture);

    /// <summary>Handler of <see cref="TwoFingerSwipeEnded"/>.</summary>
    public delegate void TwoFingerSwipeEndedHandler(Gesture gesture);

    /// <summary>Handler of <see cref="Ready"/>.</summary>
    public delegate void ReadyHandler();

    /// <summary>Handler of <see cref="OverUIElement"/>.</summary>
    public delegate void OverUIElementHandler(Gesture gesture);

    /// <summary>Handler of <see cref="UIElementTouchEnded"/>.</summary>
    public delegate void UIElementTouchEndedHandler(Gesture gesture);

    /// <summary>Raised when a touch is cancelled by the system.</summary>
    public event CancelHandler? Cancel;

    /// <summary>Raised when a touch of a two-finger gesture is cancelled.</summary>
    public event TwoFingerCancelHandler? TwoFingerCancel;

    /// <summary>Raised when a finger touches the screen.</summary>
    public event TouchBeganHandler? TouchBegan;

    /// <summary>Raised when every frame a finger stays on the screen.</summary>
    public event TouchHeldHandler? TouchHeld;

    /// <summary>Raised when a finger leaves the screen.</summary>
    public event TouchEndedHandler? TouchEnded;

    /// <summary>Raised when a short touch without movement ends.</summary>
    public event TapHandler? Tap;

    /// <summary>Raised when a second tap follows a tap quickly, close by.</summary>
    public event DoubleTapHandler? DoubleTap;

    /// <summary>Raised when a finger has stayed still for the long-press time.</summary>
    public event LongPressBeganHandler? LongPressBegan;

    /// <summary>Raised when every frame of a long press.</summary>
    public event LongPressHandler? LongPress;

    /// <summary>Raised when a long press ends.</summary>
    public event LongPressEndedHandler? LongPressEnded;

    /// <summary>Raised when a finger that touched an object starts moving.</summary>
    public event DragBeganHandler? DragBegan;

    /// <summary>Raised when every frame a drag moves.</summary>
    public event DragHandler? Drag;

    /// <summary>Raised when a drag ends.</summary>
    public event DragEndedHandler? DragEnded;

    /// <summary>Raised when a finger that touched no object starts moving.</summary>
    public event SwipeBeganHandler? SwipeBegan;

    /// <summary>Raised when every frame a swipe moves.</summary>
    public event SwipeHandler? Swipe;

    /// <summary>Raised when a swipe ends; the record holds its direction.</summary>
    public event SwipeEndedHandler? SwipeEnded;

    /// <summary>Raised when a second finger joins the first.</summary>
    public event TwoFingerTouchBeganHandler? TwoFingerTouchBegan;

    /// <summary>Raised when every frame two fingers stay on the screen.</summary>
    public event TwoFingerTouchHeldHandler? TwoFingerTouchHeld;

    /// <summary>Raised when one of two fingers leaves the screen.</summary>
    public event TwoFingerTouchEndedHandler? TwoFingerTouchEnded;

    /// <summary>Raised when two fingers tap together.</summary>
    public event TwoFingerTapHandler? TwoFingerTap;

    /// <summary>Raised when a second two-finger tap follows quickly.</summary>
    public event TwoFingerDoubleTapHandler? TwoFingerDoubleTap;

    /// <summary>Raised when two fingers have stayed still for the long-press time.</summary>
    public event TwoFingerLongPressBeganHandler? TwoFingerLongPressBegan;

    /// <summary>Raised when every frame of a two-finger long press.</summary>
    public event TwoFingerLongPressHandler? TwoFingerLongPress;

    /// <summary>Raised when a two-finger long press ends.</summary>
    public event TwoFingerLongPressEndedHandler? TwoFingerLongPressEnded;

    /// <summary>Raised when every frame the two fingers turn about each other.</summary>
    public event TwistHandler? Twist;

    /// <summary>Raised when a twist ends.</summary>
    public event TwistEndedHandler? TwistEnded;

    /// <summary>Raised when every frame the distance between two fingers changes.</summary>
    public event PinchHandler? Pinch;

    /// <summary>Raised when every frame two fingers move together.</summary>
    public event PinchInHandler? PinchIn;

    /// <summary>Raised when every frame two fingers move apart.</summary>
    public event PinchOutHandler? PinchOut;

    /// <summary>Raised when a pinch ends.</summary>
    public event PinchEndedHandler? PinchEnded;

    /// <summary>Raised when two fingers on an object start moving together.</summary>
    public event TwoFingerDragBeganHandler? TwoFingerDragBegan;

    /// <summary>Raised when every frame a two-finger drag moves.</summary>
    public event TwoFingerDragHandler? TwoFingerDrag;

    /// <summary>Raised when a two-finger drag ends.</summary>
    public event TwoFingerDragEndedHandler? TwoFingerDragEnded;

    /// <summary>Raised when two fingers off any object start moving together.</summary>
    public event TwoFingerSwipeBeganHandler? TwoFingerSwipeBegan;

    /// <summary>Raised when every frame a two-finger swipe moves.</summary>
    public event TwoFingerSwipeHandler? TwoFingerSwipe;

    /// <summary>Raised when a two-finger swipe ends.</summary>
    public event TwoFingerSwipeEndedHandler? TwoFingerSwipeEnded;

    /// <summary>Raised when the recogniser runs its first frame.</summary>
    public event ReadyHandler? Ready;

    /// <summary>Raised when a finger touches a UI element.</summary>
    public event OverUIElementHandler? OverUIElement;

    /// <summary>Raised when a finger leaves the screen over a UI element.</summary>
    public event UIElementTouchEndedHandler? UIElementTouchEnded;

    private void Raise(GestureKind kind, Gesture gesture)
    {
        gesture.Kind = kind;
        switch (kind)
        {
            case GestureKind.Cancel: Dispatch(Cancel, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerCancel: Dispatch(TwoFingerCancel, static (h, g) => h(g), gesture); break;
            case GestureKind.TouchBegan: Dispatch(TouchBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.TouchHeld: Dispatch(TouchHeld, static (h, g) => h(g), gesture); break;
            case GestureKind.TouchEnded: Dispatch(TouchEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.Tap: Dispatch(Tap, static (h, g) => h(g), gesture); break;
            case GestureKind.DoubleTap: Dispatch(DoubleTap, static (h, g) => h(g), gesture); break;
            case GestureKind.LongPressBegan: Dispatch(LongPressBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.LongPress: Dispatch(LongPress, static (h, g) => h(g), gesture); break;
            case GestureKind.LongPressEnded: Dispatch(LongPressEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.DragBegan: Dispatch(DragBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.Drag: Dispatch(Drag, static (h, g) => h(g), gesture); break;
            case GestureKind.DragEnded: Dispatch(DragEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.SwipeBegan: Dispatch(SwipeBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.Swipe: Dispatch(Swipe, static (h, g) => h(g), gesture); break;
            case GestureKind.SwipeEnded: Dispatch(SwipeEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerTouchBegan: Dispatch(TwoFingerTouchBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerTouchHeld: Dispatch(TwoFingerTouchHeld, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerTouchEnded: Dispatch(TwoFingerTouchEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerTap: Dispatch(TwoFingerTap, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerDoubleTap: Dispatch(TwoFingerDoubleTap, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerLongPressBegan: Dispatch(TwoFingerLongPressBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerLongPress: Dispatch(TwoFingerLongPress, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerLongPressEnded: Dispatch(TwoFingerLongPressEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.Twist: Dispatch(Twist, static (h, g) => h(g), gesture); break;
            case GestureKind.TwistEnded: Dispatch(TwistEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.Pinch: Dispatch(Pinch, static (h, g) => h(g), gesture); break;
            case GestureKind.PinchIn: Dispatch(PinchIn, static (h, g) => h(g), gesture); break;
            case GestureKind.PinchOut: Dispatch(PinchOut, static (h, g) => h(g), gesture); break;
            case GestureKind.PinchEnded: Dispatch(PinchEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerDragBegan: Dispatch(TwoFingerDragBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerDrag: Dispatch(TwoFingerDrag, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerDragEnded: Dispatch(TwoFingerDragEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerSwipeBegan: Dispatch(TwoFingerSwipeBegan, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerSwipe: Dispatch(TwoFingerSwipe, static (h, g) => h(g), gesture); break;
            case GestureKind.TwoFingerSwipeEnded: Dispatch(TwoFingerSwipeEnded, static (h, g) => h(g), gesture); break;
            case GestureKind.OverUIElement: Dispatch(OverUIElement, static (h, g) => h(g), gesture); break;
            case GestureKind.UIElementTouchEnded: Dispatch(UIElementTouchEnded, static (h, g) => h(g), gesture); break;
        }
    }

    private void RaiseReady() => Dispatch(Ready, static (h, _) => h(), null);
}
