using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.ListView;
using Engine.Tests.UI;

namespace Engine.Tests.ListView;

public class ListViewTests
{
    /// <summary>A 200 x 500 vertical scroll view with a 100-high "row" template in its content.</summary>
    private sealed class Scene
    {
        public readonly UiFixture Ui = new();
        public readonly Stagecraft.ListView.ListView List;
        public readonly RectTransform Content;
        public readonly RectTransform Viewport;
        public readonly List<int> Asked = new();

        public Scene(Vector2? viewSize = null, ListArrangement arrangement = ListArrangement.TopToBottom)
        {
            var scrollRect = UiFixture.Rect(Ui.Canvas(), "scroll", Vector2.Zero, viewSize ?? new Vector2(200, 500));
            var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
            Viewport = UiFixture.Rect(scrollRect, "Viewport", Vector2.Zero, Vector2.Zero);
            Viewport.AnchorMin = Vector2.Zero;
            Viewport.AnchorMax = Vector2.One;
            Content = UiFixture.Rect(Viewport, "Content", Vector2.Zero, Vector2.Zero);
            scroll.Viewport = Viewport;
            scroll.Content = Content;
            scroll.Horizontal = arrangement == ListArrangement.LeftToRight;
            scroll.Vertical = arrangement == ListArrangement.TopToBottom;
            var row = UiFixture.Rect(Content, "row", Vector2.Zero, new Vector2(100, 100));
            row.SceneObject.SetActive(false);
            List = scrollRect.SceneObject.AddComponent<Stagecraft.ListView.ListView>();
            List.Arrangement = arrangement;
        }

        public ListViewItem? Provide(Stagecraft.ListView.ListView list, int index)
        {
            Asked.Add(index);
            var item = list.NewListViewItem("row");
            item.UserIntData1 = index;
            return item;
        }

        public void ScrollTo(float offset)
        {
            Content.AnchoredPosition = List.Arrangement == ListArrangement.TopToBottom ? new Vector2(0, offset) : new Vector2(-offset, 0);
            Ui.Frame();
        }

        public int[] Shown() => Enumerable.Range(0, List.ShownItemCount).Select(i => List.GetShownItemByIndex(i).ItemIndex).ToArray();
    }

    [Fact]
    public void Only_the_items_in_view_get_objects_and_they_are_reused_both_ways()
    {
        var s = new Scene();
        s.List.InitListView(100, s.Provide);
        s.Ui.Frame();
        Assert.Equal([0, 1, 2, 3, 4], s.Shown());
        Assert.Equal(10000f, s.Content.SizeDelta.Y);

        foreach (var offset in new[] { 250f, 1230f, 4800f, 9500f, 3010f, 120f, 0f })
        {
            s.ScrollTo(offset);
            int first = (int)(offset / 100);
            int last = Math.Min(99, (int)MathF.Ceiling((offset + 500) / 100) - 1);
            Assert.Equal(Enumerable.Range(first, last - first + 1).ToArray(), s.Shown());
            for (int i = 0; i < s.List.ShownItemCount; i++)
            {
                var item = s.List.GetShownItemByIndex(i);
                Assert.Equal(item.ItemIndex, item.UserIntData1);
                Assert.Equal(-100f * item.ItemIndex, item.RectTransform.AnchoredPosition.Y);
                Assert.True(item.SceneObject.ActiveSelf);
            }
            // No more objects than fit, plus one for the row cut by the edge.
            Assert.InRange(s.List.CreatedItemCount, 5, 6);
        }
    }

    [Fact]
    public void Count_changes_refreshes_and_moves_ask_the_provider_again()
    {
        var s = new Scene();
        s.List.InitListView(100, s.Provide);
        s.ScrollTo(300);
        s.List.SetListItemCount(3);
        s.Ui.Frame();
        Assert.Equal([0, 1, 2], s.Shown());
        Assert.Equal(0f, s.Content.AnchoredPosition.Y);
        Assert.Equal(300f, s.Content.SizeDelta.Y);

        s.List.SetListItemCount(50);
        s.Asked.Clear();
        s.List.RefreshAllShownItem();
        Assert.Equal([0, 1, 2, 3, 4], s.Asked);

        s.List.MovePanelToItemIndex(10, 0f);
        Assert.Equal(1000f, s.Content.AnchoredPosition.Y);
        Assert.Equal(10, s.Shown()[0]);
        s.List.MovePanelToItemIndex(49, 0f);
        Assert.Equal(4500f, s.Content.AnchoredPosition.Y);
        Assert.Equal(49, s.Shown()[^1]);
    }

    [Fact]
    public void A_provider_may_decline_an_index_and_unknown_templates_are_refused()
    {
        var s = new Scene();
        s.List.InitListView(10, (list, i) => i % 2 == 0 ? list.NewListViewItem("row") : null);
        Assert.Equal([0, 2, 4], s.Shown());
        Assert.Throws<ArgumentException>(() => s.List.NewListViewItem("column"));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("bare").AddComponent<Stagecraft.ListView.ListView>().SetListItemCount(3));
    }

    [Fact]
    public void Items_of_their_own_size_and_padding_are_laid_out_one_after_another()
    {
        var s = new Scene();
        s.List.InitListView(20, (list, i) =>
        {
            var item = list.NewListViewItem("row");
            item.RectTransform.SizeDelta = new Vector2(100, i % 2 == 0 ? 50 : 150);
            item.Padding = 10;
            return item;
        });
        s.Ui.Frame();
        Assert.Equal(0f, s.List.GetShownItemByItemIndex(0)!.RectTransform.AnchoredPosition.Y);
        Assert.Equal(-60f, s.List.GetShownItemByItemIndex(1)!.RectTransform.AnchoredPosition.Y);
        Assert.Equal(-220f, s.List.GetShownItemByItemIndex(2)!.RectTransform.AnchoredPosition.Y);
        Assert.Equal([0, 1, 2, 3, 4], s.Shown());
    }

    [Fact]
    public void Horizontal_lists_run_left_to_right()
    {
        var s = new Scene(new Vector2(500, 200), ListArrangement.LeftToRight);
        s.List.InitListView(30, s.Provide);
        s.ScrollTo(250);
        Assert.Equal([2, 3, 4, 5, 6, 7], s.Shown());
        Assert.Equal(300f, s.List.GetShownItemByItemIndex(3)!.RectTransform.AnchoredPosition.X);
        Assert.Equal(-250f, s.Content.AnchoredPosition.X);
    }

    [Fact]
    public void Snapping_reports_the_nearest_item_and_brings_a_target_into_place()
    {
        var s = new Scene();
        var nearest = new List<int>();
        var finished = new List<int>();
        s.List.ItemSnapEnable = true;
        s.List.OnSnapNearestChanged = (_, item) => nearest.Add(item.ItemIndex);
        s.List.OnSnapItemFinished = (_, item) => finished.Add(item.ItemIndex);
        s.List.InitListView(30, s.Provide, new ListViewInitParam { SmoothDumpRate = 0.05f });
        s.Ui.Frame();
        Assert.Equal([2], nearest);

        s.ScrollTo(130);
        s.Ui.Frame(60);
        // Item 3's centre (350) is nearest the viewport centre (380); the list settles with it centred.
        Assert.Equal(100f, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(3, s.List.CurSnapNearestItemIndex);
        Assert.Contains(3, nearest);

        s.List.SetSnapTargetItemIndex(20);
        s.Ui.Frame(120);
        Assert.Equal(1800f, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(20, s.List.CurSnapNearestItemIndex);
        Assert.Equal(20, finished[^1]);
    }

    [Fact]
    public void The_grid_fills_rows_as_wide_as_the_view_and_reflows_when_it_widens()
    {
        var s = new Scene(new Vector2(350, 500));
        s.List.InitGridView(40, new Vector2(100, 100), new Vector2(10, 10), s.Provide);
        s.Ui.Frame();
        Assert.Equal(3, s.List.GridColumns);
        Assert.Equal(Enumerable.Range(0, 15).ToArray(), s.Shown());
        var item4 = s.List.GetShownItemByItemIndex(4)!.RectTransform;
        Assert.Equal(new Vector2(15 + 110, -110), item4.AnchoredPosition);
        Assert.Equal(14 * 100 + 13 * 10, s.Content.SizeDelta.Y);

        s.ScrollTo(555);
        Assert.Equal(Enumerable.Range(15, 15).ToArray(), s.Shown());
        Assert.InRange(s.List.CreatedItemCount, 15, 18);

        ((RectTransform)s.List.Transform).SizeDelta = new Vector2(450, 500);
        s.ScrollTo(0);
        Assert.Equal(4, s.List.GridColumns);
        Assert.Equal(Enumerable.Range(0, 20).ToArray(), s.Shown());
    }

    [Fact]
    public void Item_hooks_run_on_creation_and_on_new_values()
    {
        var s = new Scene();
        var created = 0;
        var values = new List<object>();
        s.List.OnItemCreated = (_, item) => { created++; item.UserObjectDataChanged = (_, v) => values.Add(v); };
        s.List.InitListView(5, (list, i) => { var item = list.NewListViewItem("row"); item.UserObjectData = $"#{i}"; return item; });
        Assert.Equal(5, created);
        Assert.Equal(["#0", "#1", "#2", "#3", "#4"], values);
    }
}
