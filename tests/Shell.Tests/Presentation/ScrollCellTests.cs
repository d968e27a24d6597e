/*
 * Drives a three-cell carousel from a script and checks where the cells stand and which callbacks
 * were made after a given time. The constructor builds the scene and the script functions, Start
 * hands those to StartMoveAni, and Seconds, Drag and Tap let frames pass with or without a finger.
 * X then gives the positions and Calls the recorded callbacks. The carousel's width and spacing
 * are static, so Dispose writes them back for whichever test runs next.
 */
using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;
using Shell.Tests.Binding;

namespace Shell.Tests.Presentation;

/// <summary>
/// A carousel across a 400 x 300 screen (its root 400 x 200 on the centre), three 200 x 150 cells, started by a
/// script with a canvas width of 400 and a spacing of 240, whose callbacks record "move:Cell2=5", "dot:...", "click:5".
/// </summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ScrollCellTests : IDisposable
{
    private const float D = 240;
    /// <summary>
    /// Created by a field initializer, so host and script state exist before the constructor body
    /// makes its first scene object.
    /// </summary>
    private readonly BoundState _t = new(400, 300);
    private readonly ScrollCell _carousel;
    private readonly RectTransform[] _cells;

    public ScrollCellTests()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var root = UiScene.Rect(canvas, "carousel", Vector2.Zero, new(400, 200));
        root.SceneObject.AddComponent<Image>();
        _carousel = root.SceneObject.AddComponent<ScrollCell>();
        // Cells are found by name, so Cell1 to Cell3 must stay as they are; a missing one makes
        // StartMoveAni fail. The height of 10 is there to show that placing the cells changes X
        // and leaves Y alone.
        _cells = Enumerable.Range(1, 3).Select(i =>
        {
            var cell = UiScene.Rect(root, "Cell" + i, new(0, 10), new(200, 150));
            cell.SceneObject.AddComponent<Image>();
            cell.SceneObject.AddComponent<Cell>();
            return cell;
        }).ToArray();
        // The functions are script globals because Start passes them by name in a later script
        // run. A click receives just an index, while move and dot also receive the cell.
        _t.Run("""
            calls = {}
            local function rec(tag) return function(cell, i) calls[#calls + 1] = tag .. ':' .. cell.name .. '=' .. i end end
            move, dot = rec('move'), rec('dot')
            function click(i) calls[#calls + 1] = 'click:' .. i end
            carousel = scenelib.SceneObject.Find('carousel'):GetComponent('ScrollCell')
            """);
        _t.Frame(); // the event system starts
    }

    /// <summary>
    /// The statics are reset before the bound state is disposed; leaving 400 and 240 in them would
    /// change the scale and spacing other carousels start with.
    /// </summary>
    public void Dispose()
    {
        ScrollCell.screenWidth = 750;
        ScrollCell.normal_Distance = 450;
        _t.Dispose();
    }

    /// <summary>
    /// The index is the data index of the centred cell, so with 5 the left neighbour shows 4 and
    /// the right one 6.
    /// </summary>
    private void Start(int index = 5) => _t.Run($"carousel:StartMoveAni({index}, 400, {D}, move, dot, click)");

    /// <summary>
    /// Reading also empties the record, so a result holds the callbacks since the previous call.
    /// Call it once and keep the list if it is needed twice.
    /// </summary>
    private List<string> Calls()
    {
        int n = Convert.ToInt32(_t.Eval("return #calls"));
        var calls = Enumerable.Range(1, n).Select(i => (string)_t.Eval($"return calls[{i}]")!).ToList();
        _t.Run("calls = {}");
        return calls;
    }

    /// <summary>
    /// Listed by cell number, not by place on screen, and rounded to two decimals so that settled
    /// positions can be compared exactly.
    /// </summary>
    private float[] X => _cells.Select(c => MathF.Round(c.AnchoredPosition.X, 2)).ToArray();

    /// <summary>
    /// Turns seconds into frames at 60 a second: 4.9 becomes 294.
    /// </summary>
    private void Seconds(float s) => _t.Frame((int)MathF.Round(s * 60));

    /// <summary>
    /// Presses at the screen's centre and moves by a fifth of the distance in each of five frames,
    /// so Drag(100) goes 20 a frame, then releases.
    /// </summary>
    private void Drag(float dx)
    {
        var p = new Vector2(200, 150);
        _t.Host.Input.TouchDown(0, p); _t.Frame();
        for (int i = 1; i <= 5; i++) { _t.Host.Input.TouchMove(0, p + new Vector2(dx * i / 5, 0)); _t.Frame(); }
        _t.Host.Input.TouchUp(0); _t.Frame();
    }

    private void Tap()
    {
        _t.Host.Input.TouchDown(0, new Vector2(200, 150)); _t.Frame();
        _t.Host.Input.TouchUp(0); _t.Frame();
    }

    [Fact]
    public void Starting_places_the_cells_and_fills_them_then_steps_left_every_2_5_seconds_after_5()
    {
        Start();
        Assert.Equal([-D, 0, D], X);
        Assert.All(_cells, c => Assert.Equal(10, c.AnchoredPosition.Y));
        // The centred cell is filled first, then the right and the left one, and the dot is
        // reported last.
        Assert.Equal(["move:Cell2=5", "move:Cell3=6", "move:Cell1=4", "dot:Cell2=5"], Calls());
        Seconds(4.9f);
        Assert.Equal([-D, 0, D], X);
        Seconds(0.9f);
        // Cell 1 passed -(240 + 400) / 2 and went round to the right of cell 3; cell 3 is centred.
        Assert.Equal([D, -D, 0], X);
        // Having gone round to the right of cell 3, which shows 6, cell 1 is filled again with 7.
        // The dot follows once the step is made.
        var calls = Calls();
        Assert.Contains("move:Cell1=7", calls);
        Assert.Equal("dot:Cell3=6", calls[^1]);
        Seconds(2.5f);
        Assert.Equal([0, D, -D], X);
        Assert.Equal("dot:Cell1=7", Calls()[^1]);
    }

    [Fact]
    public void A_drag_moves_the_row_snaps_to_a_cell_on_release_and_auto_advances_2_seconds_later()
    {
        Start();
        Drag(100);
        Seconds(0.3f);
        // Dragged right with cell 2 nearest, at about x = 100: its left neighbour, cell 1, comes to the centre.
        Assert.Equal([0, D, -D], X);
        Assert.Equal("dot:Cell1=4", Calls()[^1]);
        // This reaches 1.8 seconds after the snap began, still short of the 2 second wait. The 0.9
        // seconds that follow pass it and leave time for the slide.
        Seconds(1.5f);
        Assert.Equal(0, X[0]);
        Seconds(0.9f);
        Assert.Equal([-D, 0, D], X);
        Assert.Equal("dot:Cell2=5", Calls()[^1]);
    }

    [Fact]
    public void A_tap_during_a_step_clicks_settles_on_a_cell_and_the_carousel_goes_on()
    {
        Start();
        Seconds(5.2f); // part way through the first step
        Tap();
        Seconds(0.3f);
        // The tap may settle the row on either side of the unfinished step, so the test asks that
        // some cell is centred and not which one.
        Assert.Contains(0, X);
        Assert.Contains("click:5", Calls());
        var before = X;
        Seconds(2.7f);
        Assert.NotEqual(before, X);
        Assert.Contains(0, X);
    }

    [Fact]
    public void A_click_right_after_a_drag_still_counts()
    {
        Start();
        Drag(100);
        Seconds(0.3f);
        // Empties the record, so the click found below must come from the tap. Its index is 4
        // because the drag brought cell 1 with item 4 to the centre.
        Calls();
        Tap();
        Assert.Contains("click:4", Calls());
    }

    [Fact]
    public void A_second_start_does_not_double_the_steps()
    {
        Start();
        Start();
        // In 8.4 seconds one rhythm steps at 5 and at 7.5 seconds. A second one left running from
        // the first start would push moveIndex past 2.
        Seconds(5 + 2.5f + 0.9f);
        Assert.Equal(2, _carousel.moveIndex);
    }

    [Fact]
    public void Disabling_stops_the_slide_where_it_is()
    {
        Start();
        Seconds(5.2f);
        _carousel.SceneObject.SetActive(false);
        var frozen = X;
        Seconds(1);
        Assert.Equal(frozen, X);
        // Destroying the carousel while its slide is cut short must not leave anything behind that
        // throws in the frames run next.
        scenelib.Object.Destroy(_carousel.SceneObject);
        Seconds(1);
    }

    [Theory]
    [InlineData(5.2f)] // mid-slide
    [InlineData(1f)] // at rest, before the first step
    public void Shown_again_it_settles_on_a_cell_and_resumes_its_rhythm(float hiddenAt)
    {
        Start();
        Seconds(hiddenAt);
        _carousel.SceneObject.SetActive(false);
        Seconds(10);
        Calls();
        _carousel.SceneObject.SetActive(true);
        _t.Frame();
        Assert.Contains(0, X);
        // Each cell must rest on a multiple of the spacing, here 0 or 240 from the centre, even
        // when it was hidden in the middle of a slide.
        Assert.All(X, x => Assert.Equal(0, MathF.Abs(x) % D, 2));
        var settled = X;
        Seconds(5.7f); // the rhythm of a start: the first step after 5 seconds
        Assert.Contains(0, X);
        Assert.NotEqual(settled, X);
        Assert.StartsWith("dot:", Calls()[^1]);
    }

    [Fact]
    public void Stopped_by_its_script_it_stays_stopped_when_shown_again()
    {
        Start();
        _t.Run("carousel:StopMoveAni()");
        _carousel.SceneObject.SetActive(false);
        _carousel.SceneObject.SetActive(true);
        // Eight seconds cover both the 5 and the 7.5 second step that a running carousel would
        // have made.
        Seconds(8);
        Assert.Equal([-D, 0, D], X);
    }

    /// <summary>
    /// With the nearest cell at 100, a drag to the right moves the row on by 350, so that cell ends
    /// at 450 and its left neighbour is centred; a drag to the left takes it back by 100 to the
    /// centre. The cases at -100 mirror this, and a row already centred does not move.
    /// </summary>
    [Theory]
    [InlineData(100f, true, 350f)]
    [InlineData(100f, false, -100f)]
    [InlineData(-100f, true, 100f)]
    [InlineData(-100f, false, -350f)]
    [InlineData(0f, true, 0f)]
    [InlineData(0f, false, 0f)]
    public void The_snap_settles_by_drag_direction_and_the_nearest_cell(float nearest, bool right, float offset)
    {
        _t.Run("carousel:StartMoveAni(5, 750, 450, move, dot, click)");
        _cells[0].AnchoredPosition = new(nearest - 450, 0);
        _cells[1].AnchoredPosition = new(nearest, 0);
        _cells[2].AnchoredPosition = new(nearest + 450, 0);
        // The handlers are called directly with made-up events, so the row stands exactly where
        // the test put it. The release at 300 or 100 against the press at 200 gives the direction.
        var listener = EventTriggerListener.Get(_carousel.SceneObject);
        var events = new PointerEventData(new SceneObject("events").AddComponent<EventSystem>()) { Position = new(200, 0) };
        listener.onDown!(events);
        listener.onDragEnd!(new PointerEventData(events.EventSystem) { Position = new(right ? 300 : 100, 0) });
        Seconds(0.3f);
        // A cell that went round the row is off by a multiple of the 450 spacing, so the
        // difference is taken modulo 450. A tiny error can show up as nearly 450, hence the second
        // half of the check.
        float moved = _cells.Select(c => c.AnchoredPosition.X).Min(x => MathF.Abs(x - nearest - offset) % 450);
        Assert.True(moved < 0.05f || 450 - moved < 0.05f, $"moved off by {moved}");
        Assert.Contains(_cells, c => MathF.Abs(c.AnchoredPosition.X) < 0.05f);
    }

    /// <summary>
    /// The scale falls in a line from 1 at the centre to 0.45 at half the width and stays there:
    /// 187.5 is half of 375, which gives 1 - 0.55 / 2 = 0.725. A width of zero or less must still
    /// give 1 at the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 750f, 1f)]
    [InlineData(187.5f, 750f, 0.725f)]
    [InlineData(375f, 750f, 0.45f)]
    [InlineData(500f, 750f, 0.45f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -10f, 1f)]
    public void Cells_scale_by_their_distance_from_the_centre(float x, float width, float scale) =>
        Assert.Equal(scale, Cell.ScaleAt(x, width), 5);

    [Fact]
    public void Two_carousels_share_the_width_and_spacing()
    {
        Start();
        _t.Frame();
        // At a width of 400 the cell at -240 lies past the half width of 200, so the formula gives
        // 0.34 and the floor of 0.45 applies. At 1000 it gives 0.45 + 0.55 * 260 / 500 = 0.736.
        Assert.Equal(0.45f + 0.55f * (200 - D) / 200 < 0.45f ? 0.45f : 0.45f + 0.55f * (200 - D) / 200, _cells[0].LocalScale.X, 4);
        ScrollCell.screenWidth = 1000;
        _t.Frame();
        Assert.Equal(0.45f + 0.55f * (500 - D) / 500, _cells[0].LocalScale.X, 4);
        _t.Run("scenelib.SceneObject.Find('carousel'):GetComponent('ScrollCell').screenWidth = 600");
        Assert.Equal(600, ScrollCell.screenWidth);
    }

    [Fact]
    public void A_missing_cell_fails_the_start_with_its_name()
    {
        // Destroyed immediately, so the cell is already gone when the script looks for it within
        // the same frame.
        scenelib.Object.DestroyImmediate(_cells[2].SceneObject);
        var error = _t.Fail($"carousel:StartMoveAni(5, 400, {D}, move, dot, click)");
        Assert.Contains("\"Cell3\"", error.Message);
    }
}
