/*
 * Checks toggles alone and in a group: which ones are on, which change events they send and how
 * their check marks fade. Group builds three toggles in a row under one ToggleGroup, and the tests
 * click them by index, then compare States and Changes. Changes keeps growing, so tests clear it
 * before a step whose events they compare exactly.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class ToggleTests
{
    private sealed class Group
    {
        public readonly WidgetScene Scene = new();
        public readonly ToggleGroup ToggleGroup;
        public readonly Toggle[] Toggles = new Toggle[3];
        public readonly List<string> Changes = new();

        public Group(bool allowSwitchOff, bool firstOn = false)
        {
            ToggleGroup = WidgetScene.Rect(Scene.Canvas, "Group", Vector2.Zero, new(300, 100)).SceneObject.AddComponent<ToggleGroup>();
            ToggleGroup.AllowSwitchOff = allowSwitchOff;
            for (int i = 0; i < 3; i++)
            {
                var t = WidgetScene.Widget<Toggle>(ToggleGroup, "T" + i, new(-100 + 100 * i, 0), new(80, 40));
                t.Graphic = WidgetScene.Image(t, "Check", Vector2.Zero, new(20, 20));
                // The starting value is set before the listener is added, so this assignment does
                // not show up in Changes.
                t.IsOn = i == 0 && firstOn;
                t.Group = ToggleGroup;
                var name = t.Name;
                t.OnValueChanged.AddListener(on => Changes.Add($"{name}:{on}"));
                Toggles[i] = t;
            }
            Scene.Frames();
        }

        /// <summary>
        /// Uses the same spacing as the constructor, so index 0, 1 or 2 hits the centre of that
        /// toggle.
        /// </summary>
        public void Click(int i) => Scene.Click(WidgetScene.At(-100 + 100 * i, 0));

        /// <summary>
        /// One digit for each toggle in index order: "001" means that only the third is on.
        /// </summary>
        public string States => string.Concat(Toggles.Select(t => t.IsOn ? "1" : "0"));
    }

    [Fact]
    public void A_group_that_must_keep_one_on_turns_the_first_on_and_switches_between_them()
    {
        var g = new Group(allowSwitchOff: false);
        // No toggle was set on during the build; the group itself turned on the first, because it
        // may not be without one.
        Assert.Equal("100", g.States);
        g.Changes.Clear();

        g.Click(2);
        Assert.Equal("001", g.States);
        // The order is part of the check: the old toggle reports going off before the new one
        // reports going on.
        Assert.Equal(["T0:False", "T2:True"], g.Changes);

        // Clicking the toggle that is already on must not leave the group empty.
        g.Click(2);
        Assert.Equal("001", g.States);
        g.Click(1);
        Assert.Equal("010", g.States);
        Assert.Single(g.ToggleGroup.ActiveToggles());
    }

    [Fact]
    public void A_group_that_allows_switching_off_lets_the_last_toggle_go_off()
    {
        var g = new Group(allowSwitchOff: true);
        Assert.Equal("000", g.States);
        g.Click(1);
        g.Click(1);
        Assert.Equal("000", g.States);
        Assert.Equal(["T1:True", "T1:False"], g.Changes);
        Assert.False(g.ToggleGroup.AnyTogglesOn());
    }

    [Fact]
    public void The_check_mark_fades_with_the_value_and_a_silent_set_sends_no_event()
    {
        var g = new Group(allowSwitchOff: true, firstOn: true);
        var check = g.Toggles[0].Graphic!;
        // The mark fades over several frames, so enough are stepped for its alpha to reach the end
        // value exactly.
        g.Scene.Frames(10);
        Assert.Equal(1, check.Tint.A);
        g.Click(0);
        g.Scene.Frames(10);
        Assert.Equal(0, check.Tint.A);

        g.Changes.Clear();
        // The toggle does go on here without an event, so switching all off afterwards has
        // something to undo.
        g.Toggles[2].SetIsOnWithoutNotify(true);
        Assert.Empty(g.Changes);
        g.ToggleGroup.SetAllTogglesOff();
        Assert.Equal("000", g.States);
    }

    [Fact]
    public void A_toggle_without_a_group_flips_on_click_and_on_submit()
    {
        var scene = new WidgetScene();
        var toggle = WidgetScene.Widget<Toggle>(scene.Canvas, "Sound", Vector2.Zero, new(80, 40));
        scene.Frames();
        scene.Click(WidgetScene.Centre);
        Assert.True(toggle.IsOn);
        // The click also left the toggle selected, so the Return key goes to it without a call to
        // Select.
        scene.Input.TapKey(KeyCode.Return);
        scene.Frames(2);
        Assert.False(toggle.IsOn);
    }
}
