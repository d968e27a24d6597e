using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.ListView;
using Engine.Tests.UI;

namespace Engine.Tests.ListView;

public class ResponsiveGridDemoTests
{
    [Fact]
    public void On_start_the_grid_is_filled_with_items_numbered_from_one()
    {
        var ui = new UiFixture();
        var scrollRect = UiFixture.Rect(ui.Canvas(), "grid", Vector2.Zero, new Vector2(350, 500));
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        var viewport = UiFixture.Rect(scrollRect, "Viewport", Vector2.Zero, Vector2.Zero);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        scroll.Viewport = viewport;
        scroll.Content = UiFixture.Rect(viewport, "Content", Vector2.Zero, Vector2.Zero);
        scroll.Horizontal = false;
        var cell = UiFixture.Rect(scroll.Content, "cell", Vector2.Zero, new Vector2(100, 100));
        UiFixture.Add<Text>(cell, "label", Vector2.Zero, new Vector2(100, 100));
        cell.SceneObject.SetActive(false);
        var list = scrollRect.SceneObject.AddComponent<Stagecraft.ListView.ListView>();
        var demo = scrollRect.SceneObject.AddComponent<ResponsiveGridDemo>();
        demo.ItemCount = 7;
        demo.TemplateName = "cell";

        ui.Frame(2);

        Assert.Equal(3, list.GridColumns);
        Assert.Equal(7, list.ShownItemCount);
        for (int i = 0; i < 7; i++)
        {
            var item = list.GetShownItemByItemIndex(i)!;
            Assert.Equal((i + 1).ToString(), item.GetComponentInChildren<Text>()!.TextValue);
        }
    }

    [Fact]
    public void Without_a_list_view_the_start_fails_with_a_clear_message()
    {
        var ui = new UiFixture();
        new SceneObject("lonely").AddComponent<ResponsiveGridDemo>();
        ui.Frame();
        Assert.True(ui.Log.Contains("ResponsiveGridDemo on \"lonely\" needs a ListView"));
    }
}
