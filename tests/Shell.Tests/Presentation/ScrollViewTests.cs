/*
 * Checks a scroll view that shows long lists with a small number of reused item objects. ListScene
 * builds the view, Initialize starts it through the script and lets two frames pass, and a test
 * then moves the content directly or by touch. Shown reads which data indices the active objects
 * carry, and Seen which ones the script was asked to fill, in call order. Loop, movement, margin
 * and the like are mostly set before Initialize, because the list is built from them. The scene
 * owns its script state and releases it on Dispose.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using Shell.Tests.Binding;
using ScriptRuntime;

namespace Shell.Tests.Presentation;

/// <summary>
/// A 200 x 300 scroll view in the middle of a 400 x 400 screen (screen points 100..300 across, 50..350 up), its
/// viewport filling it; items are copies of a 200 x 30 template. Scripts fill the items through a recording function.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public readonly BoundState T = new(400, 400);
    public readonly ScrollView View;
    public readonly RectTransform Viewport;
    public readonly RectTransform Content;
    public readonly RectTransform Item;

    /// <summary>
    /// Makes the scene but does not build the list; that waits for Initialize, so a test can still
    /// change the view in between. The viewport is created with no size and then stretched over the
    /// view.
    /// </summary>
    public ListScene(Vector2? itemSize = null, ScrollView.MotionType motion = ScrollView.MotionType.Vertical, Vector2? viewSize = null)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var view = UiScene.Rect(canvas, "view", Vector2.Zero, viewSize ?? new(200, 300));
        view.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f);
        View = view.SceneObject.AddComponent<ScrollView>();
        View.Motion = motion;
        Viewport = UiScene.Rect(view, "Viewport", Vector2.Zero, Vector2.Zero);
        Viewport.Stretch();
        Viewport.SceneObject.AddComponent<RectMask>();
        Content = UiScene.Rect(Viewport, "Content", Vector2.Zero, Vector2.Zero);
        Item = UiScene.Rect(Content, "Item", Vector2.Zero, itemSize ?? new(200, 30));
        Item.SceneObject.AddComponent<Image>();
        View.Content = Content;
        View.Prefab = Item;
        // The name record is looked up when Initialize runs its script, so a test may replace the
        // function before that. The view is also kept as a script global for later calls.
        T.Run("""
            seen = {}
            function record(obj, i) seen[#seen + 1] = i end
            view = scenelib.SceneObject.Find('view'):GetComponent('ScrollView')
            """);
    }

    /// <summary>Initializes through the script class with the recording function, and lets the layout pass build the list.</summary>
    public void Initialize(uint count, float spaceX = 0, float spaceY = 0)
    {
        T.Run($"view:Initialized({count}, Vector2.New({spaceX}, {spaceY}), record)");
        T.Frame(2);
    }

    /// <summary>
    /// Script arrays start at 1, hence the range. The list is not emptied by reading; use ClearSeen
    /// for that.
    /// </summary>
    public List<int> Seen()
    {
        int n = Convert.ToInt32(T.Eval("return #seen"));
        return Enumerable.Range(1, n).Select(i => Convert.ToInt32(T.Eval($"return seen[{i}]"))).ToList();
    }

    public void ClearSeen() => T.Run("seen = {}");

    /// <summary>
    /// Grows as the list scrolls towards its end: 0 is the top, and 50 lines of 30 in a view of 300
    /// end at 1200.
    /// </summary>
    public float Y => Content.AnchoredPosition.Y;

    /// <summary>The data indices the active item objects show, ordered by their place from the top.</summary>
    public List<int> Shown() => View.Items.Where(i => i.transform.SceneObject.ActiveSelf)
        .OrderByDescending(i => i.transform.AnchoredPosition.Y).ThenBy(i => i.transform.AnchoredPosition.X)
        .Select(i => i.actualIndex).ToList();

    /// <summary>A fling upwards by the finger: press in the view, <paramref name="steps"/> moves of <paramref name="step"/> pixels a frame, release.</summary>
    public void Fling(float step, int steps = 5, float x = 200)
    {
        // The press at a height of 100 lies inside the view, which starts at 50. The finger may
        // leave the view afterwards: five moves of 60 end at 400, above its top edge of 350.
        var p = new Vector2(x, 100);
        T.Host.Input.TouchDown(0, p); T.Frame();
        for (int i = 0; i < steps; i++) { p.Y += step; T.Host.Input.TouchMove(0, p); T.Frame(); }
        T.Host.Input.TouchUp(0); T.Frame();
    }

    public void Dispose() => T.Dispose();
}

[Collection(Core.ProcessStateCollection.Name)]
public sealed class ScrollViewTests
{
    [Fact]
    public void A_vertical_list_keeps_one_line_more_than_the_viewport_and_sizes_its_content()
    {
        // Five lines of 100 fill the 500 high viewport and one more is kept for scrolling, which
        // gives a MaxInit of 6. With three items of data three objects are made.
        using var s = new ListScene(itemSize: new(200, 100), viewSize: new(200, 500));
        s.Initialize(3);
        Assert.True(s.View.HasInit);
        Assert.Equal(6, s.View.MaxInit);
        Assert.Equal(3, s.View.Items.Count);
        Assert.Equal(300 + s.View.Margin.Vertical, s.Content.Rect.Height);
        Assert.Equal([0, 1, 2], s.Shown());
        Assert.Equal([0, 1, 2], s.Seen());
        Assert.False(s.Item.SceneObject.ActiveSelf); // the template is hidden
    }

    /// <summary>
    /// Spacing counts between cells but not after the last: (720 + 20) / (200 + 20) is 3.36, so
    /// three cells fit. The 800 wide template would give none, is raised to one, and its margin of
    /// (720 - 800) / 2 comes out negative.
    /// </summary>
    [Theory]
    [InlineData(720, 200, 20, 3u, 40)] // three cells centred: (720 - 600 - 40) / 2
    [InlineData(720, 800, 0, 1u, -40)] // a template wider than the view still gets one cell a line
    public void Initialized_derives_cells_per_line_and_centring_margins(float viewWidth, float itemWidth, float space, uint cells, int margin)
    {
        using var s = new ListScene(itemSize: new(itemWidth, 50), viewSize: new(viewWidth, 300));
        s.Initialize(10, space);
        Assert.Equal(cells, s.View.FixedCount);
        Assert.Equal(margin, s.View.Margin.Left);
        Assert.Equal(margin, s.View.Margin.Right);
    }

    /// <summary>
    /// Lines of no height could never fill the viewport, so the view must refuse to build instead
    /// of adding lines without end. GetLoopIndex is called on the unbuilt view and has to answer 0.
    /// </summary>
    [Fact]
    public void A_template_with_no_height_never_builds_and_never_hangs()
    {
        using var s = new ListScene(itemSize: new(200, 0));
        s.Initialize(100);
        Assert.False(s.View.HasInit);
        Assert.Empty(s.View.Items);
        Assert.Equal(0, s.View.GetLoopIndex(0));
    }

    /// <summary>
    /// The remainder operator keeps the sign in C#, so -11 % 10 is -1, while the wrapped index has
    /// to be 9. With no data the result is 0, where a plain remainder would divide by zero.
    /// </summary>
    [Theory]
    [InlineData(-11, 9)]
    [InlineData(-10, 0)]
    [InlineData(-1, 9)]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    public void Indices_wrap_into_the_data(int index, int wrapped)
    {
        Assert.Equal(wrapped, ScrollView.GetLoopPosition(index, 10));
        Assert.Equal(0, ScrollView.GetLoopPosition(index, 0));
    }

    /// <summary>
    /// The first half follows 4 * t^3, so 0.25 gives 4 * 0.015625 = 0.0625, and the curve passes
    /// through the middle at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.0625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void EaseInOutCubic_eases_both_ends(float t, float expected) =>
        Assert.Equal(expected, ScrollView.EaseInOutCubic(0, 1, t), 5);

    [Fact]
    public void A_looping_list_scrolled_one_line_above_the_start_shows_the_last_item_there()
    {
        using var s = new ListScene();
        // Unrestricted movement lets the content rest at -30; an elastic list would pull it back
        // to the top edge.
        s.View.Movement = ScrollRect.MovementType.Unrestricted;
        s.View.Loop = true;
        s.Initialize(10);
        s.Content.AnchoredPosition = new Vector2(0, -30);
        s.T.Frame();
        Assert.Equal(-1, s.View.CurrentLine);
        Assert.Equal(9, s.Shown()[0]);
        // From line 8 the way to item 1 is forward 3 lines, not back 7.
        s.Content.AnchoredPosition = new Vector2(0, 8 * 30);
        // The frame lets the view take in the new position, as the closest index is worked out
        // from the current line. The answer 11 is item 1 in the next round of ten and is not
        // wrapped back.
        s.T.Frame();
        Assert.Equal(11, s.View.GetClosestLoopIndex(1));
    }

    [Fact]
    public void ScrollTo_on_a_plain_list_goes_to_the_line_of_the_item_within_the_list()
    {
        using var s = new ListScene(itemSize: new(60, 30));
        s.Initialize(40); // 3 cells a line: 14 lines of which 10 fit
        Assert.Equal(3u, s.View.FixedCount);
        Assert.Equal(4, s.View.GetClosestLoopIndex(13));
        Assert.Equal(13, s.View.GetClosestLoopIndex(400));
        s.View.ScrollTo(39, 0);
        s.T.Frame(2);
        Assert.Equal(14 * 30 - 300, s.Y, 1); // the bottom edge, not past it
        Assert.Contains(39, s.Shown());
    }

    /// <summary>
    /// A looping list fills its window even without data, with objects at index 0 for which the
    /// script is not called. BackTop and the frames after it must run on both empty lists without
    /// an error.
    /// </summary>
    [Fact]
    public void An_empty_looping_list_places_objects_without_calling_the_script_and_a_plain_one_makes_none()
    {
        using var looping = new ListScene();
        looping.View.Loop = true;
        looping.Initialize(0);
        Assert.Equal(looping.View.MaxInit, looping.View.Items.Count);
        Assert.All(looping.View.Items, i => Assert.Equal(0, i.actualIndex));
        Assert.Empty(looping.Seen());
        looping.View.BackTop();
        looping.T.Frame(2);

        using var plain = new ListScene();
        plain.Initialize(0);
        Assert.Empty(plain.View.Items);
        plain.View.BackTop();
        plain.T.Frame(2);
    }

    [Fact]
    public void Initialized_after_the_list_was_built_fills_the_items_with_the_new_function_and_releases_the_old()
    {
        using var s = new ListScene();
        s.Initialize(5);
        // Counted while the first function is held. The same count after the second start means
        // one reference was taken and one given up; a higher one would be a leak.
        int refs = s.T.Vm.ReferenceCount;
        s.T.Run("second = {} view:Initialized(8, Vector2.New(0, 0), function(obj, i) second[#second + 1] = i end)");
        s.T.Frame(2);
        Assert.Equal(refs, s.T.Vm.ReferenceCount);
        // The objects made for the new items call the new function; those kept keep their indices.
        Assert.Equal("5 6 7", s.T.Eval("return table.concat(second, ' ')"));
    }

    /// <summary>
    /// A plain list of three needs three objects, but a loop repeats its data over the window and
    /// needs all of MaxInit, 300 / 30 + 1 = 11. At 45 the first line in view is 45 / 30 = 1, so the
    /// sequence starts with item 1.
    /// </summary>
    [Fact]
    public void Switching_loop_on_through_the_variable_makes_the_objects_a_window_needs()
    {
        using var s = new ListScene();
        s.View.Movement = ScrollRect.MovementType.Unrestricted;
        s.Initialize(3);
        Assert.Equal(3, s.View.Items.Count);
        s.T.Run("view.loop = true");
        s.Content.AnchoredPosition = new Vector2(0, 45);
        s.T.Frame();
        Assert.Equal(s.View.MaxInit, s.View.Items.Count);
        Assert.Equal([1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2], s.Shown());
    }

    [Fact]
    public void A_script_that_changes_the_count_from_inside_the_fill_function_takes_effect_after_the_update()
    {
        using var s = new ListScene();
        // The shrunk flag lets the change happen once. It comes while the list is still going
        // through its items, so the new count must wait until that pass is over, or the pass would
        // go on over a list that has changed.
        s.T.Run("function record(obj, i) seen[#seen + 1] = i if i == 2 and not shrunk then shrunk = true view:ReBulid(2) end end");
        s.Initialize(20);
        Assert.Equal(2u, s.View.NumItems);
        Assert.Equal([0, 1], s.Shown());
    }

    [Fact]
    public void A_fling_decays_by_the_rate_per_second_and_stops_below_a_squared_speed_of_10()
    {
        using var s = new ListScene();
        // The list is long enough for the fling to die out before the end, which would otherwise
        // change the speed.
        s.Initialize(10000);
        s.Fling(40);
        float v0 = s.View.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");
        s.T.Frame(60);
        // After one second the speed is multiplied by 0.135, whatever the number of frames; a
        // tolerance of 2 percent of the first speed is allowed.
        Assert.Equal(v0 * MathF.Pow(0.135f, 1), s.View.Velocity.Y, v0 * 0.02f);
        for (int i = 0; i < 600 && s.View.Velocity != Vector2.Zero; i++)
        {
            float before = s.View.Velocity.LengthSquared();
            s.T.Frame();
            // Speed falls by 0.135^(1/60) in a frame and its square by 0.135^(2/60), about 0.935.
            // The frame that sets the speed to zero must therefore have started from a square
            // below about 10.7.
            if (s.View.Velocity == Vector2.Zero) Assert.True(before * MathF.Pow(0.135f, 2f / 60) < 10, $"stopped from a squared speed of {before}");
        }
        Assert.Equal(Vector2.Zero, s.View.Velocity);
    }

    [Fact]
    public void With_auto_attach_the_list_snaps_to_a_line_after_a_fling_within_the_snap_duration()
    {
        using var s = new ListScene();
        s.View.AutoAttach = true;
        s.Initialize(10000);
        // Steps of 37 do not fit the 30 high lines, so the fling has no reason to end on a line by
        // itself.
        s.Fling(37);
        // The count ends the wait after 1000 frames if the speed never reaches zero, so a broken
        // decay fails the test and does not hang it.
        int frames = 0;
        while (s.View.Velocity != Vector2.Zero && frames++ < 1000) s.T.Frame();
        s.T.Frame(20); // 0.33 s
        Assert.Equal(0, (s.Y + 0) % 30, 1);
    }

    [Theory]
    [InlineData(50u, -40f, 0f)] // pulled down past the top
    [InlineData(50u, -0.15f, 0f)] // a hair past the top
    [InlineData(50u, 1240f, 1200f)] // pulled up past the bottom: 50 lines of 30 in a view of 300
    [InlineData(10000u, 299740f, 299700f)] // so far down that floats are a few hundredths apart
    public void After_an_elastic_pull_the_list_springs_back_onto_the_edge_and_rests_there(uint count, float pulled, float edge)
    {
        using var s = new ListScene();
        s.Initialize(count);
        // Sets the position without a finger, so no drag holds the list and the spring can act
        // from the next frame on.
        s.Content.AnchoredPosition = new Vector2(0, pulled);
        s.T.Frame(60);
        Assert.Equal(edge, s.Y, 3);
        Assert.Equal(Vector2.Zero, s.View.Velocity);
        // The normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(edge == 0 ? 1 : 0, s.View.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void RefreshList_fills_every_item_in_view_again_so_a_language_switch_reaches_the_rows()
    {
        using var s = new ListScene();
        s.T.Run("lang = 'en' function record(obj, i) seen[#seen + 1] = i obj.name = lang .. i end");
        s.Initialize(50);
        s.Content.AnchoredPosition = new Vector2(0, 95);
        s.T.Frame();
        s.ClearSeen();
        // Changing the variable alone does not touch rows already filled. RefreshList has to call
        // the function again, once for each item in view and in order.
        s.T.Run("lang = 'fr' view:RefreshList()");
        var shown = s.Shown();
        Assert.Equal(Enumerable.Range(3, 11), shown);
        Assert.Equal(shown, s.Seen());
        Assert.All(s.View.Items.Where(i => i.active), i => Assert.Equal("fr" + i.actualIndex, i.transform.SceneObject.Name));
    }

    [Fact]
    public void Elastic_auto_attach_never_rests_past_the_bottom_edge()
    {
        using var s = new ListScene();
        s.View.AutoAttach = true;
        // The bottom edge at 570 is not a line start: the nearest are 16 * 35 = 560 and 17 * 35 =
        // 595. Attaching to a line must therefore give way to the edge.
        s.Initialize(25, spaceY: 5); // 25 lines of 35 minus the last gap: 870 high, 570 of it hidden
        s.Content.AnchoredPosition = new Vector2(0, 700);
        s.T.Frame(120);
        Assert.Equal(570, s.Y, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ten_thousand_items_scroll_end_to_end_by_drag_and_inertia_bound_in_order(bool loop)
    {
        using var s = new ListScene();
        if (loop)
        {
            s.View.Movement = ScrollRect.MovementType.Unrestricted;
            s.View.Loop = true;
        }
        s.Initialize(10000);
        int maxInit = s.View.MaxInit;
        Assert.Equal(11, maxInit);
        // The items filled by Initialize are kept aside and the record is emptied, so that the
        // fills made by scrolling can be joined on at the end and the whole order checked.
        var order = s.Seen();
        s.ClearSeen();
        // Stops at the bottom edge, 300000 - 300, or after 400 flings if the list does not get
        // there.
        for (int fling = 0; fling < 400 && s.Y < 10000 * 30 - 300; fling++)
        {
            s.Fling(60);
            // Waits for the fling to run out, checking the window after each frame and not just at
            // rest.
            for (int frame = 0; frame < 600 && s.View.Velocity != Vector2.Zero; frame++)
            {
                s.T.Frame();
                var shown = s.Shown();
                Assert.True(s.View.Items.Count <= maxInit);
                // The window: consecutive indices from the first line in view, each shown by one object.
                int first = ScrollView.GetLoopPosition(s.View.CurrentLine, 10000);
                Assert.Equal(Enumerable.Range(0, shown.Count).Select(k => (first + k) % 10000), shown);
            }
        }
        order.AddRange(s.Seen());
        if (!loop)
        {
            Assert.Equal(10000 * 30 - 300, s.Y, 0.5f);
            // Equality with the full range means that on the way down no item was skipped, filled
            // twice or filled out of order, even at the fastest part of a fling.
            Assert.Equal(Enumerable.Range(0, 10000), order);
            Assert.Equal(9999, s.Shown()[^1]);
        }
        else
        {
            Assert.True(s.Y >= 10000 * 30 - 300);
            // Past the end the indices wrap: 9999 is followed by 0 again.
            Assert.Equal(Enumerable.Range(0, order.Count).Select(k => k % 10000), order);
            Assert.True(order.Count > 10000);
        }
    }

    [Fact]
    public void Scripts_read_and_write_the_variables_and_the_loop_variable_goes_through_SetLoop()
    {
        using var s = new ListScene();
        s.Initialize(4);
        // Enum variables take a number and read back as names: 1 gives Vertical and Elastic.
        // Writing attachSnap back to itself must leave its values as they were.
        Assert.Equal("Vertical Elastic true 4", s.T.Eval("""
            view.motionType = 1 view.movementType = 1 view.loop = true
            view.attachSnap = view.attachSnap
            return tostring(view.motionType) .. ' ' .. tostring(view.movementType) .. ' ' .. tostring(view.loop) .. ' ' .. view.numItems
            """));
        Assert.Equal(new ScrollView.AttachSnap(0.5f, 0.3f), s.View.Snap);
        // Four items would need four objects; having MaxInit of them shows that setting the
        // variable also rebuilt the window, as a bare field write would not.
        Assert.Equal(s.View.MaxInit, s.View.Items.Count);
    }

    [Fact]
    public void A_horizontal_list_lays_its_lines_down_the_height_and_scrolls_left_under_the_finger()
    {
        using var s = new ListScene(itemSize: new(50, 90), motion: ScrollView.MotionType.Horizontal, viewSize: new(200, 200));
        s.Initialize(100, spaceX: 10, spaceY: 10);
        Assert.Equal(2u, s.View.FixedCount); // (200 + 10) / (90 + 10)
        Assert.Equal(5, s.View.Margin.Top); // (200 - 180 - 10) / 2
        Assert.Equal(10, s.View.MaxInit); // 2 cells x (ceil(200 / 60) + 1) lines
        Assert.Equal(50 * 50 + 10 * 49, s.Content.Rect.Width);
        var first = s.View.Items.First(i => i.actualIndex == 1).transform.AnchoredPosition;
        // Item 1 sits below item 0 in the same line, so X is half the width of 50, and Y goes down
        // by the margin of 5, one cell and gap of 100, and half the height of 90.
        Assert.Equal(new Vector2(25, -45 - 100 - 5), first); // line 0, second cell
        // The finger starts near the right edge of the view, which spans 100 to 300, and moves 180
        // to the left. That is three lines of 50 + 10.
        var p = new Vector2(280, 200);
        s.T.Host.Input.TouchDown(0, p); s.T.Frame();
        for (int i = 0; i < 6; i++) { p.X -= 30; s.T.Host.Input.TouchMove(0, p); s.T.Frame(); }
        s.T.Host.Input.TouchUp(0); s.T.Frame(120);
        Assert.True(s.Content.AnchoredPosition.X < -60, $"content at {s.Content.AnchoredPosition.X}");
        Assert.Equal(0, s.Content.AnchoredPosition.Y);
        Assert.True(s.View.CurrentLine >= 1);
        int line = s.View.CurrentLine;
        // With two cells a line, line n begins with item 2n, so the first line in view must
        // contain that item while item 0 has left the window.
        Assert.Contains(2 * line, s.Shown());
        Assert.DoesNotContain(0, s.Shown());
    }

    [Fact]
    public void A_top_margin_larger_than_a_line_still_shows_the_first_lines_at_rest()
    {
        using var s = new ListScene();
        s.View.Margin = new RectOffset(0, 0, 100, 0);
        s.Initialize(50);
        Assert.Equal(0, s.View.CurrentLine);
        Assert.Equal(0, s.Shown()[0]);
        Assert.Equal(-100 - 15, s.View.Items.First(i => i.actualIndex == 0).transform.AnchoredPosition.Y);
    }

    /// <summary>
    /// ResetList and the frames that follow must pass quietly without a template, and CreateItem
    /// answers null, so callers have to expect that.
    /// </summary>
    [Fact]
    public void A_view_without_a_template_declines_to_build()
    {
        using var s = new ListScene();
        s.View.Prefab = null;
        s.Initialize(10);
        s.View.ResetList();
        s.T.Frame(3);
        Assert.False(s.View.HasInit);
        Assert.Null(s.View.CreateItem());
    }

    [Fact]
    public void The_scale_curve_shrinks_items_by_their_distance_from_the_viewport_origin()
    {
        using var s = new ListScene();
        s.View.ScaleCurve = true;
        s.Initialize(50);
        // Moving the content up by 1 brings item 5 from 15 to 14 below the middle and takes item 0
        // from 135 to 136 above it, which are the distances used in the checks.
        s.Content.AnchoredPosition = new Vector2(0, 1);
        s.T.Frame();
        // The viewport's origin is its centre: item 5 (centre 165 below the top, 15 from the middle) is nearly full size,
        // item 0 (135 above the middle) is scaled by the curve at 135 / 300.
        var scales = s.View.Items.ToDictionary(i => i.actualIndex, i => i.transform.LocalScale.X);
        // Eases from 1 at distance 0 to 0.5 at a full viewport height: 14 / 300 gives about 0.997
        // and 136 / 300 about 0.785.
        float Curve(float t) => 1 - 0.5f * (3 * t * t - 2 * t * t * t);
        Assert.Equal(Curve(14f / 300), scales[5], 3);
        Assert.Equal(Curve(136f / 300), scales[0], 3);
    }
}
