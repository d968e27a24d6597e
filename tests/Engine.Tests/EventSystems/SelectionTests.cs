/*
 * Checks the selected object: the events it gets, how keys turn into navigation, and how the
 * selection changes. Tests select a box directly, by a press or through FirstSelectedObject, then
 * run frames and read the journal. SetSelectedObject sends its events during the call, whereas
 * updates and key events need a frame.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;

namespace Engine.Tests.EventSystems;

public sealed class SelectionTests
{
    [Fact]
    public void The_selection_gets_update_events_each_frame_and_the_navigation_keys()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", new Rect(100, 100, 100, 50));
        scene.EventSystem.SetSelectedObject(a);
        scene.Frames();
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.Return, KeyCode.Escape })
        {
            scene.Input.TapKey(key);
            // The first frame gives UpdateSelected and then the key's event, the second
            // UpdateSelected alone, which shows that a tap acts once.
            scene.Frames(2);
        }
        Assert.Equal(
            ["Select", "UpdateSelected", "UpdateSelected", "Move:Right", "UpdateSelected", "UpdateSelected", "Move:Up", "UpdateSelected",
             "UpdateSelected", "Submit", "UpdateSelected", "UpdateSelected", "Cancel", "UpdateSelected"],
            scene.Events("A"));
    }

    [Fact]
    public void An_update_handler_that_uses_the_event_keeps_the_keys_from_navigation()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", new Rect(100, 100, 100, 50));
        // Sits beside the box's EventRecorder, so the journal still shows whether a Move or Submit
        // got through.
        a.AddComponent<UsesUpdates>();
        scene.EventSystem.SetSelectedObject(a);
        scene.Input.TapKey(KeyCode.LeftArrow);
        scene.Input.TapKey(KeyCode.Return);
        scene.Frames(3);
        Assert.DoesNotContain(scene.Events("A"), e => e.StartsWith("Move") || e == "Submit");
    }

    [Fact]
    public void Pressing_outside_the_selection_deselects_it_and_selection_changes_send_deselect_before_select()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", new Rect(100, 100, 100, 50));
        var b = scene.Box("B", new Rect(300, 100, 100, 50));
        scene.EventSystem.SetSelectedObject(a);
        scene.EventSystem.SetSelectedObject(b);
        Assert.Equal(["A.Select", "A.Deselect", "B.Select"], scene.Journal);

        scene.Journal.Clear();
        // Lies outside both boxes. The press frame updates B before deselecting it, and the
        // release frame adds nothing because no selection is left.
        scene.Gesture(new Vector2(10, 10));
        Assert.True(scene.EventSystem.CurrentSelectedObject == null);
        Assert.Equal(["B.UpdateSelected", "B.Deselect"], scene.Journal);
    }

    [Fact]
    public void A_selection_change_from_inside_a_selection_handler_is_refused_and_logged()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", new Rect(100, 100, 100, 50), record: false);
        var b = scene.Box("B", new Rect(300, 100, 100, 50));
        a.AddComponent<SelectsOnSelect>().Other = b;
        scene.EventSystem.SetSelectedObject(a);
        // The nested call is made while the outer one is still selecting a, so it is rejected and
        // a remains selected.
        Assert.True(scene.EventSystem.CurrentSelectedObject == a);
        Assert.True(scene.Log.Contains("already running", LogLevel.Error));
    }

    [Fact]
    public void The_first_selected_object_is_selected_when_the_event_system_starts()
    {
        var scene = new PointerScene();
        var a = scene.Box("A", new Rect(100, 100, 100, 50));
        // Must be set before the first frame, as it is read when the event system starts.
        scene.EventSystem.FirstSelectedObject = a;
        scene.Frames();
        Assert.True(scene.EventSystem.CurrentSelectedObject == a);
        Assert.Equal("Select", scene.Events("A")[0]);
    }

    private sealed class UsesUpdates : ScriptBehaviour, IUpdateSelectedHandler
    {
        /// <summary>
        /// Marks the event as used, which stops the keys of that frame from becoming Move or
        /// Submit.
        /// </summary>
        public void OnUpdateSelected(BaseEventData eventData) => eventData.Use();
    }

    private sealed class SelectsOnSelect : ScriptBehaviour, ISelectHandler
    {
        public SceneObject? Other;

        /// <summary>
        /// Runs inside the SetSelectedObject call that selected this object, which makes this a
        /// nested call.
        /// </summary>
        public void OnSelect(BaseEventData eventData) => eventData.EventSystem.SetSelectedObject(Other);
    }
}
