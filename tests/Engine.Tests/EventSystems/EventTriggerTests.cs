/*
 * Checks the component that maps event kinds to lists of callbacks. Each test puts a trigger on a
 * box made without a recorder, so the trigger is the box's handler. Two tests then send a tap
 * through the scripted input and compare which callbacks ran, and the third looks at what cloning
 * does to the list.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;

namespace Engine.Tests.EventSystems;

public sealed class EventTriggerTests
{
    [Fact]
    public void Entries_run_for_their_own_kind_of_event_in_list_order()
    {
        var scene = new PointerScene();
        var box = scene.Box("A", new Rect(100, 100, 100, 50), record: false);
        var trigger = box.AddComponent<EventTrigger>();
        var seen = new List<string>();
        foreach (var (type, label) in new[]
                 {
                     (EventTriggerType.PointerClick, "click 1"), (EventTriggerType.PointerDown, "down"),
                     (EventTriggerType.PointerClick, "click 2"), (EventTriggerType.Drag, "drag"),
                 })
        {
            var entry = new EventTrigger.Entry { EventId = type };
            // The cast holds because the kinds used here all carry pointer data.
            entry.Callback.AddListener(data => seen.Add($"{label} {((PointerEventData)data).Position.X}"));
            trigger.Triggers.Add(entry);
        }

        scene.Gesture(new Vector2(150, 125));
        // The press precedes the click although its entry was added second, so list order matters
        // only among entries of one kind. The tap never moves, so the drag entry stays silent.
        Assert.Equal(["down 150", "click 1 150", "click 2 150"], seen);
    }

    [Fact]
    public void A_derived_trigger_answers_the_events_it_overrides_and_leaves_the_rest_to_its_entries()
    {
        var scene = new PointerScene();
        var box = scene.Box("A", new Rect(100, 100, 100, 50), record: false);
        var trigger = box.AddComponent<ClickOnlyTrigger>();
        var entries = new List<string>();
        foreach (var type in new[] { EventTriggerType.PointerClick, EventTriggerType.PointerUp })
        {
            var entry = new EventTrigger.Entry { EventId = type };
            entry.Callback.AddListener(_ => entries.Add(type.ToString()));
            trigger.Triggers.Add(entry);
        }
        scene.Gesture(new Vector2(150, 125));
        Assert.Equal(1, trigger.Clicks);
        Assert.Equal(["PointerUp"], entries);
    }

    [Fact]
    public void A_clone_has_its_own_empty_entry_list()
    {
        var scene = new PointerScene();
        var box = scene.Box("A", new Rect(100, 100, 100, 50), record: false);
        var trigger = box.AddComponent<EventTrigger>();
        trigger.Triggers.Add(new EventTrigger.Entry());
        // Cloning a component yields the matching component on the copied object.
        var copy = Object.Instantiate(trigger);
        Assert.Empty(copy.Triggers);
        Assert.Single(trigger.Triggers);
    }

    private sealed class ClickOnlyTrigger : EventTrigger
    {
        public int Clicks;

        /// <summary>
        /// Does not call the base method, which is what keeps the PointerClick entry from running.
        /// PointerUp is not overridden and still reaches its entry.
        /// </summary>
        public override void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
