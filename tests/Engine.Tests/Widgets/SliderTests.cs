/*
 * Exercises a slider by pointer and keyboard and checks its value, its change events and the
 * anchors of its fill and handle. Build makes the widget tree, hands the fill and handle to the
 * slider and steps a frame so that the layout is ready before the first press. The slider is 200
 * px wide, so canvas x from -100 to 100 maps onto its whole range.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class SliderTests
{
    /// <summary>A 200-wide slider centred on the canvas, with a fill area and a handle area that span it.</summary>
    private static Slider Build(WidgetScene scene, Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        var slider = WidgetScene.Rect(scene.Canvas, "Slider", Vector2.Zero, new(200, 20)).SceneObject.AddComponent<Slider>();
        WidgetScene.Image(slider, "Background", Vector2.Zero, Vector2.Zero, Color.Gray).RectTransform.Stretch();
        var fillArea = WidgetScene.Rect(slider, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var fill = WidgetScene.Image(fillArea, "Fill", Vector2.Zero, Vector2.Zero, Color.Green);
        var handleArea = WidgetScene.Rect(slider, "Handle Area", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = WidgetScene.Image(handleArea, "Handle", Vector2.Zero, new(20, 0));
        // The slider places both rects by their anchors inside the areas around them, which is why
        // those areas are stretched over the slider.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.SlideDirection = direction;
        scene.Frames();
        return slider;
    }

    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0.25f, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 0.75f, 0.25f)]
    public void Pressing_the_track_jumps_to_the_pointer_and_dragging_follows_it(Slider.Direction direction, float afterPress, float afterDrag)
    {
        var scene = new WidgetScene();
        var slider = Build(scene, direction);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // x = -50 is 50 px from the left end: 50 / 200 = 0.25, or 0.75 when the slider runs from
        // right to left.
        scene.Press(WidgetScene.At(-50, 0));
        Assert.Equal(afterPress, slider.Value, 3);
        scene.MoveTo(WidgetScene.At(-48, 0)); // below the drag threshold, yet the slider follows at once
        scene.MoveTo(WidgetScene.At(50, 0));
        scene.Release();
        Assert.Equal(afterDrag, slider.Value, 3);
        // One change each for the press and the two moves; the release adds none.
        Assert.Equal(3, values.Count);

        // The fill starts at the end where the value is 0, so from right to left a value of 0.25
        // fills the anchors from 0.75 to 1.
        var fill = slider.FillRect!;
        if (direction == Slider.Direction.LeftToRight) Assert.Equal((0f, 0.75f), (fill.AnchorMin.X, fill.AnchorMax.X));
        else Assert.Equal((0.75f, 1f), (fill.AnchorMin.X, fill.AnchorMax.X));
        Assert.Equal(0.75f, slider.HandleRect!.AnchorMin.X, 3); // the handle sits under the pointer either way
    }

    [Fact]
    public void Grabbing_the_handle_keeps_the_grab_point_and_whole_numbers_round()
    {
        var scene = new WidgetScene();
        var slider = Build(scene);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        // Half of the range puts the 20 px wide handle on the canvas centre, covering x from -10
        // to 10.
        slider.Value = 5;
        scene.Frames();

        scene.Press(WidgetScene.At(6, 0)); // on the handle, 6 px right of its centre
        Assert.Equal(5, slider.Value);
        scene.MoveTo(WidgetScene.At(6 + 37, 0));
        scene.Release();
        Assert.Equal(7, slider.Value); // 37 px of 200 is 1.85 steps

        // A value above the maximum is clamped to 10, and one arrow key press then takes off a
        // whole step.
        slider.Value = 42;
        Assert.Equal(10, slider.Value);
        slider.Select();
        scene.Input.TapKey(KeyCode.LeftArrow);
        scene.Frames(2);
        Assert.Equal(9, slider.Value);
    }
}
