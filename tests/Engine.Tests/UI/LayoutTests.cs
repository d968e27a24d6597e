/*
 * Checks where layout groups, the grid and the content size fitter put and size their rectangles.
 * Each test builds a group or text on a fixture canvas and triggers layout, through ui.Frame or,
 * for the grid, an immediate rebuild. The group tests then read each child's place with Box, as
 * left and top distances from the parent's upper left corner plus its size. Nothing is placed
 * until layout has run, so reading before that step would show the starting rectangles.
 */
using System.Numerics;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The -1 defaults mean no request for that value; a child without a flexible width, like A in
    /// the row test, gets no share of spare room.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1)
    {
        var rt = UiFixture.Rect(parent, name, Vector2.Zero, new Vector2(10, 10));
        var e = rt.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        e.FlexibleWidth = flexibleWidth;
        return rt;
    }

    private static (float Left, float Top, float Width, float Height) Box(RectTransform parent, RectTransform child)
    {
        // Corner 0 is the lower left and corner 1 the upper left. World y grows upwards, so top is
        // the parent's y minus the child's. Size comes from the child's own rect, so the two kinds
        // of numbers agree only while nothing is scaled.
        var corners = child.GetWorldCorners();
        var p = parent.GetWorldCorners();
        return (corners[0].X - p[0].X, p[1].Y - corners[1].Y, child.Rect.Width, child.Rect.Height);
    }

    [Fact]
    public void Horizontal_group_gives_preferred_widths_then_shares_spare_room_by_flexible_width()
    {
        var ui = new UiFixture();
        var group = UiFixture.Rect(ui.Canvas(), "Row", Vector2.Zero, new Vector2(300, 50));
        var layout = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 5, 5);
        layout.Spacing = 10;
        // With forced expansion on, A would also claim spare room and the 1:3 split would not
        // hold.
        layout.ChildForceExpandWidth = false;
        var a = Child(group, "A", preferredWidth: 50);
        var b = Child(group, "B", preferredWidth: 50, flexibleWidth: 1);
        var c = Child(group, "C", preferredWidth: 30, flexibleWidth: 3);
        ui.Frame();

        // Spare: 300 - 20 padding - 20 spacing - 130 preferred = 130, split 1:3.
        Assert.Equal((10f, 5f, 50f, 40f), Box(group, a));
        // B starts at 10 + 50 + 10 = 70 and gets a quarter of 130. The height is the row's 50 less
        // 5 of padding above and below.
        Assert.Equal((70f, 5f, 50f + 32.5f, 40f), Box(group, b));
        // C starts after B and the spacing, at 70 + 82.5 + 10 = 162.5, and gets the other three
        // quarters.
        Assert.Equal((162.5f, 5f, 30f + 97.5f, 40f), Box(group, c));
    }

    [Fact]
    public void Vertical_group_without_size_control_aligns_children_and_follows_a_resize()
    {
        var ui = new UiFixture();
        var group = UiFixture.Rect(ui.Canvas(), "Column", Vector2.Zero, new Vector2(100, 200));
        var layout = group.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The children keep the sizes they were created with, so the group decides positions only.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.LowerRight;
        layout.Spacing = 5;
        var a = UiFixture.Rect(group, "A", Vector2.Zero, new Vector2(20, 30));
        var b = UiFixture.Rect(group, "B", Vector2.Zero, new Vector2(40, 50));
        ui.Frame();
        // The children need 30 + 5 + 50 = 85, and lower alignment leaves the other 115 above them.
        // Right alignment puts A at 100 - 20 = 80.
        Assert.Equal((80f, 200f - 85f, 20f, 30f), Box(group, a));
        Assert.Equal((60f, 150f, 40f, 50f), Box(group, b));

        group.SizeDelta = new Vector2(100, 300);
        ui.Frame();
        // Resizing the group alone must trigger a new layout: B's bottom stays on the lower edge,
        // so its top moves to 300 - 50 = 250.
        Assert.Equal((60f, 250f, 40f, 50f), Box(group, b));
    }

    /// <summary>
    /// Cells repeat every 30 units (25 plus 5). Along rows of three, index 4 is row 1, column 1, so
    /// (30, 30); filling columns of two first, it is column 2, row 0, so (60, 0). From the lower
    /// right, index 0 takes the last column of the second row, (60, 30).
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 30f, 30f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 4, 60f, 0f)]  // two rows: columns of two
    [InlineData(GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 0, 60f, 30f)]
    public void Grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis,
        int childIndex, float left, float top)
    {
        var ui = new UiFixture();
        var group = UiFixture.Rect(ui.Canvas(), "Grid", Vector2.Zero, new Vector2(90, 60));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(25, 25);
        grid.Spacing = new Vector2(5, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        // The children start at 1 by 1, so a result of 25 by 25 shows that the grid sets their
        // size.
        var children = Enumerable.Range(0, 5).Select(i => UiFixture.Rect(group, $"Cell{i}", Vector2.Zero, Vector2.One)).ToArray();
        // Runs the layout of this group at once, without a frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group);
        Assert.Equal((left, top, 25f, 25f), Box(group, children[childIndex]));
    }

    [Fact]
    public void Content_size_fitter_sizes_a_text_to_its_preferred_size_and_follows_text_changes()
    {
        var ui = new UiFixture();
        var text = UiFixture.Add<scenelib.UI.Text>(ui.Canvas(), "Label", Vector2.Zero, new Vector2(10, 10));
        text.Font = PackagedFonts.Load("Fonts/msyh");
        text.FontSize = 20;
        text.TextValue = "Hello";
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Frame();
        var first = text.RectTransform.Rect.Size;
        // Ranges rather than exact values, since glyph widths depend on the font.
        Assert.InRange(first.X, 30, 80);
        Assert.InRange(first.Y, 20, 40);

        text.TextValue = "Hello Hello";
        ui.Frame();
        // The text holds the word twice plus a space, so its width should be about double; 1.8
        // leaves some tolerance.
        Assert.True(text.RectTransform.Rect.Width > first.X * 1.8f);
        // Ten visible letters at 4 vertices each make 40, half of which is 20; the space adds
        // none.
        Assert.Equal(20, text.CachedTextGenerator.Vertices.Count / 2);
    }

    [Fact]
    public void An_ignored_or_inactive_child_takes_no_place_in_the_group()
    {
        var ui = new UiFixture();
        var group = UiFixture.Rect(ui.Canvas(), "Row", Vector2.Zero, new Vector2(300, 50));
        var layout = group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildForceExpandWidth = false;
        var hidden = Child(group, "Hidden", preferredWidth: 100);
        hidden.SceneObject.SetActive(false);
        var ignored = Child(group, "Ignored", preferredWidth: 100);
        // Unlike the hidden child, this one stays active and is left out of the layout only by
        // this flag.
        ignored.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var shown = Child(group, "Shown", preferredWidth: 40);
        ui.Frame();
        Assert.Equal(0, Box(group, shown).Left);
        // The group's own preferred width must leave both out too: 40, not 240.
        Assert.Equal(40, LayoutUtility.GetPreferredWidth(group));
    }
}
