/*
 * Checks a paged list view driven from scripts. Pager builds the scene objects in the host, then
 * publishes the pager, list, template and two recording callbacks as script globals. Tests call
 * InitView first, move the content by hand in place of a drag, and run frames so that the list
 * picks the nearest page. The filled and dots tables then show which indexes the callbacks
 * received.
 */
using System.Numerics;
using scenelib;
using scenelib.UI;
using Stagecraft.ListView;

namespace Shell.Tests.Binding;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class PageViewTests
{
    /// <summary>A 200-wide horizontal scroll view with a list view, a 200-wide "page" template and a pager, as script globals.</summary>
    private static (BoundState T, ListView List, RectTransform Content) Pager()
    {
        // The state comes first because the script at the end of this method looks up the finished
        // objects by name.
        var t = new BoundState();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scrollRect = Rect(canvas, "scroll", new Vector2(200, 100));
        var scroll = scrollRect.SceneObject.AddComponent<ScrollRect>();
        var viewport = Rect(scrollRect, "Viewport", Vector2.Zero);
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        var content = Rect(viewport, "Content", Vector2.Zero);
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // The page serves as a template only, so it is switched off; the script therefore reaches
        // it through its parent's transform path.
        Rect(content, "page", new Vector2(200, 100)).SceneObject.SetActive(false);
        var list = scrollRect.SceneObject.AddComponent<ListView>();
        list.Arrangement = ListArrangement.LeftToRight;
        list.ItemSnapEnable = true;
        scrollRect.SceneObject.AddComponent<PageView_Lua>();
        t.Run("""
            pager = scenelib.SceneObject.Find('scroll'):GetComponent('PageView_Lua')
            list = scenelib.SceneObject.Find('scroll'):GetComponent('ListView')
            template = scenelib.SceneObject.Find('scroll').transform:Find('Viewport/Content/page').sceneObject
            filled, dots = {}, {}
            function fill(page, index) filled[#filled + 1] = index end
            function dot(current, index) dots[#dots + 1] = tostring(current) .. ':' .. index end
            """);
        return (t, list, content);
    }

    private static RectTransform Rect(Component parent, string name, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        return rt;
    }

    [Fact]
    public void Pages_are_filled_for_valid_indexes_only_and_the_dots_follow_the_nearest_page()
    {
        var (t, list, content) = Pager();
        // A deconstructed variable can't be declared with using, so this second name disposes the
        // state when the test ends.
        using var _ = t;
        t.Run("pager:InitView(list, template, 0.3, 145, 3, fill, dot)");
        t.Frame();
        // Indexes are zero-based: with 3 pages the valid ones are 0 to 2, and page 0 is filled
        // first.
        Assert.Equal(1.0, t.Eval("return filled[1] == 0 and 1 or 0"));
        Assert.Equal(0.0, t.Eval("for _, i in ipairs(filled) do if i < 0 or i > 2 then return 1 end end return 0"));
        // Dots recorded during set-up are dropped, so the first three entries below belong to the
        // move.
        t.Run("dots = {}");
        // Pages are 200 wide, so shifting the content 200 to the left brings page 1 to the front.
        content.AnchoredPosition = new Vector2(-200, 0);
        t.Frame(3);
        Assert.Equal(1, list.CurSnapNearestItemIndex);
        Assert.Equal("false:0|true:1|false:2", t.Eval("return table.concat(dots, '|', 1, 3)"));
    }

    [Fact]
    public void A_new_page_count_bounds_the_pages_and_the_dots()
    {
        var (t, _, content) = Pager();
        using var _ = t;
        t.Run("pager:InitView(list, template, 0.3, 145, 3, fill, dot) pager:SetListItemCount(5)");
        // Four page widths of 200 make 800, which shows index 4, the last of the five pages and
        // out of range under the first count of 3.
        content.AnchoredPosition = new Vector2(-800, 0);
        t.Frame(3);
        Assert.Equal(1.0, t.Eval("for _, i in ipairs(filled) do if i == 4 then return 1 end end return 0"));
        // A pass over five pages adds five entries; a single pass over the earlier three would
        // leave a remainder of 3.
        Assert.Equal(0.0, t.Eval("return #dots % 5"));
        Assert.Equal("false:0|false:1|false:2|false:3|true:4", t.Eval("return table.concat(dots, '|', #dots - 4, #dots)"));
    }

    [Fact]
    public void Operations_before_InitView_raise_a_script_error()
    {
        var (t, _, _) = Pager();
        using var _ = t;
        Assert.Contains("InitView", t.Fail("pager:RefreshAllShownItem()").Message);
        Assert.Contains("InitView", t.Fail("pager:SetListItemCount(2)").Message);
        // The script passes two arguments, but the colon call adds the pager itself, hence the 3
        // in the message.
        Assert.Contains("no overload for method takes '3' arguments", t.Fail("pager:InitView(list, template)").Message);
    }
}
