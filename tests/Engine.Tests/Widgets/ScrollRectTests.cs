/*
 * Drives a vertical ScrollRect with simulated mouse input and checks where its content ends up.
 * Each test builds a List, which sets up the view, a button inside it and a linked scrollbar, then
 * drags, clicks or scrolls and runs frames so that the widgets react. Positions are compared in
 * pixels: the content is 400 high in a view of 100, so it can scroll from 0 at the top to 300 at
 * the bottom.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class ScrollRectTests
{
    /// <summary>A 200 x 100 vertical scroll view on the canvas centre; its content is 400 high, a button near its top.</summary>
    private sealed class List
    {
        public readonly WidgetScene Scene = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly Button Item;
        public readonly Scrollbar Bar;
        public readonly List<Vector2> Changes = new();
        public int Clicks;

        public List(ScrollRect.MovementType movement, bool inertia)
        {
            var c = Scene.Canvas;
            Scroll = WidgetScene.Widget<ScrollRect>(c, "Scroll", Vector2.Zero, new(200, 100));
            var viewport = WidgetScene.Rect(Scroll, "Viewport", Vector2.Zero, Vector2.Zero);
            viewport.Stretch();
            viewport.SceneObject.AddComponent<RectMask>();
            Content = WidgetScene.Rect(viewport, "Content", Vector2.Zero, Vector2.Zero);
            // Anchored to the viewport's top edge with its pivot at its own top, the content has
            // an anchored Y equal to the distance scrolled. The anchors also span the full width,
            // so a SizeDelta.X of 0 means as wide as the viewport.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            Content.SizeDelta = new Vector2(0, 400);
            Content.AnchoredPosition = Vector2.Zero;
            // The content's centre lies 200 below its top, so the button's centre is 30 below the
            // top. In a view reaching 50 above its centre, that puts it at height 20, where the
            // drag test clicks.
            Item = WidgetScene.Widget<Button>(Content, "Item", new(0, 170), new(180, 40));
            Item.OnClick.AddListener(() => Clicks++);

            Bar = WidgetScene.Widget<Scrollbar>(c, "Bar", new(110, 0), new(10, 100));
            Bar.ScrollDirection = Scrollbar.Direction.BottomToTop;
            var track = WidgetScene.Rect(Bar, "Track", Vector2.Zero, Vector2.Zero);
            track.Stretch();
            Bar.HandleRect = WidgetScene.Image(track, "Handle", Vector2.Zero, Vector2.Zero).RectTransform;

            Scroll.Content = Content;
            Scroll.Viewport = viewport;
            Scroll.Horizontal = false;
            Scroll.Movement = movement;
            Scroll.Inertia = inertia;
            Scroll.VerticalScrollbar = Bar;
            Scroll.OnValueChanged.AddListener(Changes.Add);
            // Runs only after everything is linked, so tests start from a scene that has already
            // been through a frame.
            Scene.Frames();
        }

        public float Y => Content.AnchoredPosition.Y;
    }

    [Fact]
    public void Dragging_a_button_in_the_content_scrolls_instead_of_clicking()
    {
        var list = new List(ScrollRect.MovementType.Elastic, inertia: false);
        var start = WidgetScene.At(0, 20);
        list.Scene.Click(start);
        Assert.Equal(1, list.Clicks);
        // Steps of 10 px: the drag begins at the first step, past the threshold, and counts from there.
        list.Scene.Drag(start, start + new Vector2(0, 70), steps: 7);
        // Seven steps cover 70 px, but the first only begins the drag, leaving 60. Out of a range
        // of 300 that is 0.2 from the top, and the normalized position counts from the bottom: 1 -
        // 0.2 = 0.8.
        Assert.Equal(60, list.Y, 2);
        // Still 1, because a press that turns into a drag does not click the button it started on.
        Assert.Equal(1, list.Clicks);
        Assert.Equal(0.8f, list.Scroll.VerticalNormalizedPosition, 3);
        list.Scene.Frames();
        Assert.Equal(0.8f, list.Bar.Value, 3);
        // The handle's size is the visible share of the content, 100 / 400.
        Assert.Equal(0.25f, list.Bar.Size, 3);
        Assert.Equal(0.8f, list.Changes[^1].Y, 3);

        list.Scene.Click(start + new Vector2(0, 60)); // the button is now above the view, masked out
        Assert.Equal(1, list.Clicks);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic, -35.48f, 0f)] // 100 px past the edge of a 100 px view shows as 35.48
    [InlineData(ScrollRect.MovementType.Clamped, 0f, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -100f, -100f)]
    public void Dragging_past_the_top_edge_stretches_stops_or_goes_on_and_comes_to_rest(ScrollRect.MovementType movement, float whileHeld, float afterRelease)
    {
        var list = new List(movement, inertia: false);
        var start = WidgetScene.At(0, 0);
        // The first step of 20 px begins the drag; the next five carry it 100 px past the edge.
        list.Scene.Drag(start, start - new Vector2(0, 120), steps: 6, release: false);
        Assert.Equal(whileHeld, list.Y, 1);
        list.Scene.Release();
        // Sixty frames give the elastic case time to spring back, which it does even with inertia
        // off. Unrestricted content has no edge to return to and stays at -100.
        list.Scene.Frames(60);
        // Back onto the edge exactly, and at rest there.
        Assert.Equal(afterRelease, list.Y, 3);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
    }

    [Fact]
    public void A_fling_glides_on_slows_down_and_comes_to_rest_inside_the_edges()
    {
        var list = new List(ScrollRect.MovementType.Elastic, inertia: true);
        var start = WidgetScene.At(0, -40);
        // Three quick steps of 30 px leave the content moving at the moment of release.
        list.Scene.Drag(start, start + new Vector2(0, 90), steps: 3);
        float released = list.Y;
        list.Scene.Frames(3);
        Assert.True(list.Y > released + 10, $"still gliding: {released} -> {list.Y}");
        list.Scene.Frames(600);
        Assert.Equal(Vector2.Zero, list.Scroll.Velocity);
        // The bottom edge is at 300; the extra half pixel is tolerance for the elastic movement.
        Assert.InRange(list.Y, 0, 300.5f);
    }

    [Fact]
    public void The_scrollbar_and_the_wheel_move_the_content()
    {
        var list = new List(ScrollRect.MovementType.Clamped, inertia: false);
        // The bar runs from bottom to top, so 0 shows the end of the content and 1 its start.
        // Setting the value moves the content at once, with no frame in between.
        list.Bar.Value = 0;
        Assert.Equal(300, list.Y, 2);
        list.Bar.Value = 1;
        Assert.Equal(0, list.Y, 2);

        list.Scroll.ScrollSensitivity = 30;
        // The pointer has to be over the view for it to receive the wheel. One notch down moves
        // the content by the sensitivity, 30; two notches up would then take it to -30.
        list.Scene.Input.MoveMouse(WidgetScene.Centre);
        list.Scene.Input.Scroll(new Vector2(0, -1));
        list.Scene.Frames();
        Assert.Equal(30, list.Y, 2);
        list.Scene.Input.Scroll(new Vector2(0, 2));
        list.Scene.Frames();
        Assert.Equal(0, list.Y, 2); // clamped at the top
    }
}
