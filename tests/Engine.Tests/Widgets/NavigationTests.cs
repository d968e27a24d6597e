/*
 * Moves the selection between four buttons with arrow keys tapped in a headless scene, then
 * submits the selected one. Frames run after each tap and before the selection is read. The
 * selection carries over from key to key, so their order matters.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class NavigationTests
{
    [Fact]
    public void Arrow_keys_move_the_selection_to_the_nearest_selectable_that_way_and_skip_disabled_ones()
    {
        var scene = new WidgetScene();
        var left = WidgetScene.Widget<Button>(scene.Canvas, "Left", new(-120, 0), new(60, 30));
        var middle = WidgetScene.Widget<Button>(scene.Canvas, "Middle", new(0, 0), new(60, 30));
        var right = WidgetScene.Widget<Button>(scene.Canvas, "Right", new(120, 0), new(60, 30));
        var below = WidgetScene.Widget<Button>(scene.Canvas, "Below", new(0, -80), new(60, 30));
        scene.Frames();
        middle.Select();

        var visited = new List<string>();
        // From Left, the down arrow reaches Below although it also lies 120 to the right; the up
        // arrow then finds Middle straight above it.
        foreach (var key in new[] { KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.DownArrow, KeyCode.UpArrow })
        {
            scene.Input.TapKey(key);
            scene.Frames(2);
            visited.Add(scene.EventSystem.CurrentSelectedObject!.Name);
        }
        Assert.Equal(["Right", "Middle", "Left", "Below", "Middle"], visited);

        // With Right disabled, nothing selectable is left on that side, so the selection stays on
        // Middle.
        right.Interactable = false;
        scene.Input.TapKey(KeyCode.RightArrow);
        scene.Frames(2);
        Assert.Equal("Middle", scene.EventSystem.CurrentSelectedObject!.Name);

        int submitted = 0;
        middle.OnClick.AddListener(() => submitted++);
        scene.Input.TapKey(KeyCode.Return);
        scene.Frames(2);
        Assert.Equal(1, submitted);
        Assert.True(left != null && below != null);
    }
}
