/*
 * Feeds scripted touches to a gesture recognizer and checks which gesture events come out, in what
 * order and with what data. Each test builds its own GestureFixture, queues touches with Down,
 * Move and Up, and calls Frame so the recognizer sees them; touches queued before the same Frame
 * arrive together. Outline and Kinds then give the recorded kinds, and Last gives the newest
 * record of one kind. Coordinates have y growing upwards, so a falling y is a downward movement.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using Stagecraft.Gestures;
using static Stagecraft.Gestures.GestureKind;

namespace Engine.Tests.Gestures;

public class GestureRecognizerTests
{
    /// <summary>
    /// Each row holds a name, a touch script and the expected kinds in order. Timing and distance
    /// choose the gesture: a second tap after a 3-frame gap is a DoubleTap but after 20 frames is
    /// another Tap, and a 5-pixel wobble (4 across, 3 up) stays a Tap where 30 pixels starts a
    /// swipe. In the two-finger rows the two-finger events nest inside TouchBegan and TouchEnded.
    /// </summary>
    public static TheoryData<string, Action<GestureFixture>, GestureKind[]> Scripts => new()
    {
        { "tap", f => { f.Down(0, 100, 100); f.Frame(); f.Up(0); f.Frame(); }, [TouchBegan, Tap, TouchEnded] },
        { "double tap", f => { f.Down(0, 100, 100); f.Frame(); f.Up(0); f.Frame(3); f.Down(0, 104, 100); f.Frame(); f.Up(0); f.Frame(); },
            [TouchBegan, Tap, TouchEnded, TouchBegan, DoubleTap, TouchEnded] },
        { "two slow taps", f => { f.Down(0, 100, 100); f.Frame(); f.Up(0); f.Frame(20); f.Down(0, 100, 100); f.Frame(); f.Up(0); f.Frame(); },
            [TouchBegan, Tap, TouchEnded, TouchBegan, Tap, TouchEnded] },
        { "long press", f => { f.Down(0, 100, 100); f.Frame(55); f.Up(0); f.Frame(); },
            [TouchBegan, LongPressBegan, LongPress, LongPressEnded, TouchEnded] },
        { "swipe", f => { f.Down(0, 100, 100); f.Frame(); f.Move(0, 130, 102); f.Frame(); f.Move(0, 160, 104); f.Frame(); f.Up(0); f.Frame(); },
            [TouchBegan, SwipeBegan, Swipe, SwipeEnded, TouchEnded] },
        { "small wobble is still a tap", f => { f.Down(0, 100, 100); f.Frame(); f.Move(0, 104, 103); f.Frame(); f.Up(0); f.Frame(); },
            [TouchBegan, Tap, TouchEnded] },
        { "cancel", f => { f.Down(0, 100, 100); f.Frame(); f.Input.TouchCancel(0); f.Frame(); }, [TouchBegan, Cancel] },
        { "two-finger tap", f => { f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Up(0); f.Up(1); f.Frame(); },
            [TouchBegan, TwoFingerTouchBegan, TwoFingerTap, TwoFingerTouchEnded, TouchEnded] },
        { "two-finger double tap", f =>
            {
                // Both fingers go down before one Frame and lift before another, so the recognizer
                // sees one two-finger tap instead of two single taps.
                f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Up(0); f.Up(1); f.Frame(2);
                f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Up(0); f.Up(1); f.Frame();
            },
            [TouchBegan, TwoFingerTouchBegan, TwoFingerTap, TwoFingerTouchEnded, TouchEnded, TouchBegan, TwoFingerTouchBegan, TwoFingerDoubleTap, TwoFingerTouchEnded, TouchEnded] },
        { "two-finger long press", f => { f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(55); f.Up(0); f.Up(1); f.Frame(); },
            [TouchBegan, TwoFingerTouchBegan, TwoFingerLongPressBegan, TwoFingerLongPress, TwoFingerLongPressEnded, TwoFingerTouchEnded, TouchEnded] },
        { "pinch out", f => { f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Move(1, 220, 100); f.Frame(); f.Move(1, 240, 100); f.Frame(); f.Up(0); f.Up(1); f.Frame(); },
            [TouchBegan, TwoFingerTouchBegan, Pinch, PinchOut, Pinch, PinchOut, PinchEnded, TwoFingerTouchEnded, TouchEnded] },
        { "pinch in", f => { f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Move(1, 180, 100); f.Frame(); f.Up(0); f.Up(1); f.Frame(); },
            [TouchBegan, TwoFingerTouchBegan, Pinch, PinchIn, PinchEnded, TwoFingerTouchEnded, TouchEnded] },
        { "twist", f =>
            {
                f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame();
                // Turns finger 1 by 0.2 radians about finger 0 at a radius of 100, to roughly
                // (198, 120). The fingers stay 100 apart, so a Twist is expected and no Pinch.
                f.Move(1, 100 + 100 * MathF.Cos(0.2f), 100 + 100 * MathF.Sin(0.2f)); f.Frame();
                f.Up(0); f.Up(1); f.Frame();
            },
            [TouchBegan, TwoFingerTouchBegan, Twist, TwistEnded, TwoFingerTouchEnded, TouchEnded] },
        { "two-finger swipe", f =>
            {
                f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame();
                // Both fingers move by the same amount, which keeps their distance and angle
                // unchanged; otherwise pinch or twist events would join the swipe.
                f.Move(0, 100, 130); f.Move(1, 200, 130); f.Frame(); f.Move(0, 100, 160); f.Move(1, 200, 160); f.Frame();
                f.Up(0); f.Up(1); f.Frame();
            },
            [TouchBegan, TwoFingerTouchBegan, TwoFingerSwipeBegan, TwoFingerSwipe, TwoFingerSwipeEnded, TwoFingerTouchEnded, TouchEnded] },
        { "two-finger cancel", f => { f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame(); f.Input.TouchCancel(1); f.Frame(); f.Up(0); f.Frame(); },
            [TouchBegan, TwoFingerTouchBegan, TwoFingerCancel, Cancel, TouchEnded] },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Each_gesture_comes_from_its_touch_script(string name, Action<GestureFixture> script, GestureKind[] expected)
    {
        var f = new GestureFixture();
        script(f);
        // Compares order and length as well as content, so an extra or missing event fails the
        // row. The message prints what was actually recorded.
        Assert.True(expected.SequenceEqual(f.Outline()), $"{name}: {string.Join(", ", f.Outline())}");
    }

    [Fact]
    public void A_finger_on_a_picked_object_drags_it_and_the_records_carry_the_picked_object()
    {
        var f = new GestureFixture();
        var target = new SceneObject("card");
        // Picks the card for any point left of x = 150. Fingers at 100 and 140 therefore both land
        // on it, which turns what would be swipes into drags.
        f.Recognizer.Picker = p => p.X < 150 ? target : null;
        f.Down(0, 100, 100); f.Frame();
        f.Move(0, 100, 140); f.Frame();
        // The second move supplies the values checked below: from y = 140 to 150 gives a delta of
        // (0, 10), while StartPosition stays at the touch-down point (100, 100).
        f.Move(0, 100, 150); f.Frame();
        f.Up(0); f.Frame();
        Assert.Equal([TouchBegan, DragBegan, Drag, DragEnded, TouchEnded], f.Outline());
        var drag = f.Last(Drag);
        Assert.Same(target, drag.PickedObject);
        Assert.Equal(new Vector2(0, 10), drag.DeltaPosition);
        Assert.Equal(new Vector2(100, 100), drag.StartPosition);

        // Both fingers are on the card this time. The earlier events are still recorded, so the
        // checks look for the two-finger kinds instead of comparing the whole outline.
        f.Down(0, 100, 100); f.Down(1, 140, 100); f.Frame();
        f.Move(0, 100, 130); f.Move(1, 140, 130); f.Frame();
        f.Up(0); f.Up(1); f.Frame();
        Assert.Contains(TwoFingerDragBegan, f.Kinds());
        Assert.Contains(TwoFingerDragEnded, f.Kinds());
    }

    [Fact]
    public void Records_hold_positions_times_direction_and_pinch_measures()
    {
        var f = new GestureFixture();
        // Uses finger 3 so that a record which reported a position in a list, or a default of 0,
        // would fail the index checks.
        f.Down(3, 100, 100); f.Frame();
        f.Move(3, 80, 40); f.Frame();
        f.Up(3); f.Frame();
        var end = f.Last(SwipeEnded);
        Assert.Equal(3, end.FingerIndex);
        Assert.Equal([3], end.FingerIndexes);
        Assert.Equal(1, end.TouchCount);
        // The movement (-20, -60) leans about 18 degrees from straight down and still counts as
        // Down, not DownLeft.
        Assert.Equal(SwipeDirection.Down, end.Swipe);
        Assert.Equal(new Vector2(-20, -60), end.SwipeVector);
        // The touch is first seen in one frame and lifted two frames later, which makes 0.04
        // seconds.
        Assert.Equal(0.04f, end.ActionTime, 4);

        f.Events.Clear();
        f.Down(0, 100, 100); f.Down(1, 200, 100); f.Frame();
        // The distance grows from 100 to 130, so DeltaPinch is 30 and TwoFingerDistance is 130.
        f.Move(1, 230, 100); f.Frame();
        var pinch = f.Last(Pinch);
        Assert.Equal(30f, pinch.DeltaPinch, 3);
        Assert.Equal(130f, pinch.TwoFingerDistance, 3);
        Assert.Equal([0, 1], pinch.FingerIndexes);
        Assert.Equal(2, pinch.TouchCount);
    }

    [Fact]
    public void A_second_finger_ends_the_first_fingers_swipe()
    {
        var f = new GestureFixture();
        f.Down(0, 100, 100); f.Frame();
        f.Move(0, 150, 100); f.Frame();
        // Finger 0 is never lifted; the arrival of finger 1 is what ends the swipe. SwipeEnded
        // must come after the new finger's TouchBegan and before TwoFingerTouchBegan.
        f.Down(1, 300, 300); f.Frame();
        Assert.Equal([TouchBegan, SwipeBegan, Swipe, TouchBegan, SwipeEnded, TwoFingerTouchBegan], f.Outline());
    }

    /// <summary>
    /// Positive y is up. The pairs need not lie exactly on an axis or diagonal: (-30, 2) is still
    /// Left and (20, -21) is still DownRight.
    /// </summary>
    [Theory]
    [InlineData(30, 0, SwipeDirection.Right)]
    [InlineData(-30, 2, SwipeDirection.Left)]
    [InlineData(0, 30, SwipeDirection.Up)]
    [InlineData(20, 20, SwipeDirection.UpRight)]
    [InlineData(-20, -20, SwipeDirection.DownLeft)]
    [InlineData(20, -21, SwipeDirection.DownRight)]
    public void Swipe_directions_cover_eight_sectors(float x, float y, SwipeDirection expected) =>
        Assert.Equal(expected, GestureRecognizer.DirectionOf(new Vector2(x, y)));

    [Fact]
    public void Ready_is_raised_once_and_a_failing_handler_is_logged()
    {
        var f = new GestureFixture();
        // The handler throws in the middle of the event sequence. The exception must end up in the
        // engine log, and TouchEnded, which follows Tap, must still be raised.
        f.Recognizer.Tap += _ => throw new InvalidOperationException("handler broke");
        f.Down(0, 10, 10); f.Frame(); f.Up(0); f.Frame();
        Assert.Equal(1, f.ReadyCount);
        Assert.True(f.Time.Engine.Log.Contains("handler broke"));
        Assert.Contains(TouchEnded, f.Kinds());
    }

    /// <summary>
    /// Stands in for a UI raycaster: it reports Hit whenever the pointer lies inside Box and adds
    /// nothing otherwise.
    /// </summary>
    private sealed class BoxRaycaster : BaseRaycaster
    {
        public Rect Box;
        public SceneObject? Hit;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            if (Box.Contains(eventData.Position)) results.Add(new RaycastResult { SceneObject = Hit, Module = this });
        }
    }

    [Fact]
    public void Touches_over_ui_elements_are_reported_and_quick_touch_objects_are_picked()
    {
        var f = new GestureFixture();
        new SceneObject("events").AddComponent<EventSystem>();
        var button = new SceneObject("button");
        var label = new SceneObject("label");
        // The raycaster hits the label while QuickTouch sits on its parent, the button. The
        // gesture must name the label as PickedUIElement, yet QuickTouch must receive the button
        // as PickedObject.
        label.Transform.SetParent(button.Transform);
        var quick = button.AddComponent<QuickTouch>();
        var touched = new List<Gesture>();
        quick.OnTouch.AddListener(touched.Add);
        var raycaster = new SceneObject("raycaster").AddComponent<BoxRaycaster>();
        raycaster.Box = new Rect(0, 0, 100, 100);
        raycaster.Hit = label;

        f.Down(0, 50, 50); f.Frame(); f.Up(0); f.Frame();
        Assert.Equal([TouchBegan, OverUIElement, Tap, TouchEnded, UIElementTouchEnded], f.Outline());
        Assert.Same(label, f.Last(OverUIElement).PickedUIElement);
        var g = Assert.Single(touched);
        Assert.Same(button, g.PickedObject);

        f.Events.Clear();
        // This point lies outside the 100 by 100 box, so no UI events appear and the QuickTouch
        // list keeps its single entry.
        f.Down(0, 500, 500); f.Frame(); f.Up(0); f.Frame();
        Assert.Equal([TouchBegan, Tap, TouchEnded], f.Outline());
        Assert.Single(touched);
    }
}
