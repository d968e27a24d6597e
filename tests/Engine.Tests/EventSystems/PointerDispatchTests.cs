/*
 * Checks which pointer events reach which objects, and in what order, from scripted touches and
 * mouse input. Tests place boxes in a PointerScene, feed input and run frames; the raycaster finds
 * the boxes under the pointer, the event system picks handlers, and recorders write to the scene's
 * shared journal. Most expectations are complete journals, so an extra event fails a test just as
 * a missing one does.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;

namespace Engine.Tests.EventSystems;

public sealed class PointerDispatchTests
{
    /// <summary>
    /// Covers x 100 to 200 and y 100 to 150, with InA at its centre. B is the same size 200 units
    /// to the right, so the two never overlap.
    /// </summary>
    private static readonly Rect A = new(100, 100, 100, 50);
    private static readonly Rect B = new(300, 100, 100, 50);
    private static readonly Vector2 InA = new(150, 125);
    private static readonly Vector2 InB = new(350, 125);

    /// <summary>
    /// Each name must match an arm of the switch below; one without an arm ends in the
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "click", "drag then release on the same object", "drag on a child under a scroll view", "movement below the drag threshold",
        "press on one object, release on another", "handler found on a parent", "disabled handler is passed over",
        "two fingers at once",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pointer_gestures_send_their_events_in_order(string name)
    {
        var scene = new PointerScene();
        // Evaluating the chosen arm performs the gesture, so the journal is already filled when
        // the result is compared.
        var expected = name switch
        {
            "click" => Run(() =>
            {
                scene.Box("A", A);
                scene.Gesture(InA);
            }, "A.Enter", "A.Down", "A.InitDrag", "A.Up", "A.Click"),

            "drag then release on the same object" => Run(() =>
            {
                scene.Box("A", A);
                // The first move, 10 units long, is enough to start the drag and gives both
                // BeginDrag and Drag. The second ends at x = 175, still inside A, so the release
                // counts as a click and a drop on A as well.
                scene.Gesture(InA, InA + new Vector2(10, 0), InA + new Vector2(25, 0));
            }, "A.Enter", "A.Down", "A.InitDrag", "A.BeginDrag", "A.Drag", "A.Drag", "A.Up", "A.Click", "A.Drop", "A.EndDrag"),

            "drag on a child under a scroll view" => Run(() =>
            {
                var list = scene.Box("List", new Rect(0, 0, 600, 400), record: false);
                list.AddComponent<DragRecorder>().Journal = scene.Journal;
                var item = scene.Box("Item", A, list, record: false);
                item.AddComponent<ClickRecorder>().Journal = scene.Journal;
                // The press belongs to Item, but the drag goes to List, the nearest object that
                // handles one. When it begins, Item's press is released early with Up and no
                // Click, so scrolling a list does not activate its items.
                scene.Gesture(InA, InA + new Vector2(0, 15), InA + new Vector2(0, 40));
            }, "Item.Down", "List.BeginDrag", "Item.Up", "List.Drag", "List.Drag", "List.EndDrag"),

            "movement below the drag threshold" => Run(() =>
            {
                scene.Box("A", A);
                // The offset is about 9.2 units long, just short of the 10 that starts a drag in
                // the case above.
                scene.Gesture(InA, InA + new Vector2(6, 7));
            }, "A.Enter", "A.Down", "A.InitDrag", "A.Up", "A.Click"),

            "press on one object, release on another" => Run(() =>
            {
                scene.Box("A", A);
                scene.Box("B", B);
                // Hover moves to B before the drag begins, since a single frame covers the whole
                // distance. A keeps the press and the drag and receives Up and EndDrag, but no
                // Click because the release is over B, which gets the Drop.
                scene.Gesture(InA, InB);
            }, "A.Enter", "A.Down", "A.InitDrag", "A.Exit", "B.Enter", "A.BeginDrag", "A.Drag", "A.Up", "B.Drop", "A.EndDrag"),

            "handler found on a parent" => Run(() =>
            {
                var parent = scene.Box("Parent", new Rect(0, 0, 600, 400));
                // Plain is hit first but has no recorder, so the events climb to Parent.
                scene.Box("Plain", A, parent, record: false);
                scene.Gesture(InA);
            }, "Parent.Enter", "Parent.Down", "Parent.InitDrag", "Parent.Up", "Parent.Click"),

            "disabled handler is passed over" => Run(() =>
            {
                var parent = scene.Box("Parent", new Rect(0, 0, 600, 400), record: false);
                parent.AddComponent<ClickRecorder>().Journal = scene.Journal;
                var child = scene.Box("Child", A, parent, record: false);
                child.AddComponent<ClickRecorder>().Journal = scene.Journal;
                // The child still takes the hit; disabling its handler makes the search go on to
                // the parent, as if the component were absent.
                child.GetComponent<ClickRecorder>()!.Enabled = false;
                scene.Gesture(InA);
            }, "Parent.Down", "Parent.Up", "Parent.Click:1"),

            "two fingers at once" => Run(() =>
            {
                // Box adds an EventRecorder by default. It is disabled so that the ClickRecorder
                // added below is the one that writes, which keeps the expected list to presses and
                // clicks.
                scene.Box("A", A).GetComponent<EventRecorder>()!.Enabled = false;
                scene.Box("B", B).GetComponent<EventRecorder>()!.Enabled = false;
                scene.Journal.Clear();
                scene.Root.Transform.Find("A")!.SceneObject.AddComponent<ClickRecorder>().Journal = scene.Journal;
                scene.Root.Transform.Find("B")!.SceneObject.AddComponent<ClickRecorder>().Journal = scene.Journal;
                scene.Input.TouchDown(1, InA);
                // Both touches are queued before one frame runs, so they are handled together.
                // Each finger keeps its own press, and both clicks count 1 instead of adding up to
                // a double click.
                scene.Input.TouchDown(2, InB);
                scene.Frames();
                scene.Input.TouchUp(1);
                scene.Input.TouchUp(2);
                scene.Frames();
            }, "A.Down", "B.Down", "A.Up", "A.Click:1", "B.Up", "B.Click:1"),

            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, scene.Journal);
        // Exceptions in handlers are logged and not passed on, so an empty log is needed to show
        // that none occurred.
        Assert.Empty(scene.Log.Lines);
    }

    /// <summary>
    /// Puts the action beside its expected events. The action runs at once, before the array is
    /// returned.
    /// </summary>
    private static string[] Run(Action act, params string[] expected)
    {
        act();
        return expected;
    }

    [Fact]
    public void Hovering_moves_enter_and_exit_only_across_the_objects_that_change()
    {
        var scene = new PointerScene();
        var parent = scene.Box("Parent", new Rect(0, 0, 600, 400));
        scene.Box("Left", A, parent);
        scene.Box("Right", B, parent);

        scene.Input.MoveMouse(InA);
        scene.Frames();
        scene.Input.MoveMouse(InB);
        scene.Frames();
        scene.Input.MoveMouse(new Vector2(900, 600));
        scene.Frames();

        // Going from Left to Right leaves Parent alone because it contains both. Leaving for (900,
        // 600), outside the 600 by 400 parent, exits the inner object first and then the parent.
        Assert.Equal(["Left.Enter", "Parent.Enter", "Left.Exit", "Right.Enter", "Right.Exit", "Parent.Exit"], scene.Journal);
        Assert.False(scene.EventSystem.IsPointerOverObject());
    }

    [Fact]
    public void The_mouse_keeps_hovering_after_a_click_while_a_lifted_finger_leaves()
    {
        var scene = new PointerScene();
        scene.Box("A", A);
        scene.Input.MoveMouse(InA);
        scene.Frames();
        scene.Input.PressMouse(0);
        scene.Frames();
        scene.Input.ReleaseMouse(0);
        // The additional frame without input would reveal a late Exit for the mouse.
        scene.Frames(2);
        Assert.Equal(["Enter", "Down", "InitDrag", "Up", "Click"], scene.Events("A"));

        scene.Journal.Clear();
        scene.Gesture(3, InA);
        // The final Exit is the difference from the mouse: a lifted finger is no longer anywhere,
        // so its hover ends.
        Assert.Equal(["Enter", "Down", "InitDrag", "Up", "Click", "Exit"], scene.Events("A"));
        Assert.True(scene.EventSystem.IsPointerOverObject(0));
        Assert.False(scene.EventSystem.IsPointerOverObject(3));
    }

    [Fact]
    public void A_quick_second_press_on_the_same_object_counts_as_a_double_click()
    {
        var scene = new PointerScene();
        scene.Box("A", A, record: false).AddComponent<ClickRecorder>().Journal = scene.Journal;
        scene.Gesture(InA);
        scene.Gesture(InA);
        // At 0.02 s a frame this adds 0.4 s, too long for the next press to continue the count,
        // which returns to 1.
        scene.Frames(20);
        scene.Gesture(InA);
        Assert.Equal(["A.Click:1", "A.Click:2", "A.Click:1"], scene.Journal.Where(e => e.Contains("Click")));
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_first_handler_above_the_object_under_the_mouse()
    {
        var scene = new PointerScene();
        var parent = scene.Box("Parent", new Rect(0, 0, 600, 400));
        scene.Box("Plain", A, parent, record: false);
        scene.Input.MoveMouse(InA);
        scene.Input.Scroll(new Vector2(0, -2));
        scene.Frames();
        Assert.Equal(["Enter", "Scroll"], scene.Events("Parent"));
        // Scroll was the last event noted, so LastPointer holds its data.
        Assert.Equal(new Vector2(0, -2), parent.GetComponent<EventRecorder>()!.LastPointer!.ScrollDelta);
    }

    [Fact]
    public void Event_data_carries_press_position_delta_and_the_objects_involved()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", A);
        PointerEventData? atDrag = null;
        scene.Input.TouchDown(0, InA);
        scene.Frames();
        // Moves 13 units, enough to begin a drag. The finger stays down, because the press and
        // drag objects are examined while the gesture is still in progress.
        scene.Input.TouchMove(0, InA + new Vector2(12, 5));
        scene.Frames();
        atDrag = a.GetComponent<EventRecorder>()!.LastPointer;

        Assert.NotNull(atDrag);
        Assert.Equal(InA, atDrag!.PressPosition);
        Assert.Equal(InA + new Vector2(12, 5), atDrag.Position);
        Assert.Equal(new Vector2(12, 5), atDrag.Delta);
        Assert.True(atDrag.Dragging);
        Assert.True(atDrag.PointerPress == a && atDrag.PointerDrag == a && atDrag.PointerEnter == a);
        Assert.True(atDrag.PointerPressRaycast.SceneObject == a && atDrag.PointerCurrentRaycast.Module != null);
        Assert.Equal(PointerButton.Left, atDrag.Button);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_other_handlers_of_the_object_still_run()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", A, record: false);
        // Added before the recorder, so the recorder's entry shows that dispatch went on after the
        // exception.
        a.AddComponent<ThrowingClick>();
        a.AddComponent<ClickRecorder>().Journal = scene.Journal;
        scene.Gesture(InA);
        Assert.Contains("A.Click:1", scene.Journal);
        Assert.True(scene.Log.Contains("IPointerClickHandler of ThrowingClick"));
    }

    [Fact]
    public void Switching_the_event_system_off_releases_a_held_press_and_ends_its_drag()
    {
        var scene = new PointerScene();
        scene.Box("A", A);
        scene.Input.TouchDown(0, InA);
        scene.Frames();
        scene.Input.TouchMove(0, InA + new Vector2(30, 0));
        scene.Frames();
        scene.EventSystem.Enabled = false;
        // No frame runs after the switch-off, so the closing events are sent by the change itself.
        // The press is cancelled and not completed: there is an Up but neither Click nor Drop.
        Assert.Equal(["Enter", "Down", "InitDrag", "BeginDrag", "Drag", "Up", "EndDrag", "Exit"], scene.Events("A"));
    }

    private sealed class ThrowingClick : ScriptBehaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
