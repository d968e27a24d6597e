/*
 * Checks a dropdown from opening to closing: choosing an item, clicking beside the list, and
 * keeping the value within the options. Build assembles the caption and the switched-off template
 * by hand, links them and runs frames, and the tests then work with clicks at fixed screen points.
 * Those points follow from the sizes in Build, so a change to the layout moves them.
 */
using System.Numerics;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class DropdownTests
{
    /// <summary>A 160 x 30 dropdown on the canvas centre whose list opens below it, 30 pixels per item.</summary>
    private static Dropdown Build(WidgetScene scene)
    {
        var font = PackagedFonts.Load("Fonts/msyh");
        var dropdown = WidgetScene.Widget<Dropdown>(scene.Canvas, "Server", Vector2.Zero, new(160, 30));
        var caption = WidgetScene.Rect(dropdown, "Label", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<scenelib.UI.Text>();
        caption.RectTransform.Stretch();
        caption.Font = font;

        var template = WidgetScene.Image(dropdown, "Template", Vector2.Zero, Vector2.Zero, Color.Gray).RectTransform;
        // Hangs the list from the dropdown's bottom edge at the same width; the height of 90 holds
        // three rows of 30.
        template.AnchorMin = new Vector2(0, 0);
        template.AnchorMax = new Vector2(1, 0);
        template.Pivot = new Vector2(0.5f, 1);
        template.SizeDelta = new Vector2(0, 90);
        template.AnchoredPosition = Vector2.Zero;
        var content = WidgetScene.Rect(template, "Content", Vector2.Zero, Vector2.Zero);
        content.Stretch();
        var item = WidgetScene.Widget<Toggle>(content, "Item", Vector2.Zero, Vector2.Zero);
        var itemRect = (RectTransform)item.Transform;
        itemRect.AnchorMin = new Vector2(0, 1);
        itemRect.AnchorMax = new Vector2(1, 1);
        itemRect.Pivot = new Vector2(0.5f, 1);
        itemRect.SizeDelta = new Vector2(0, 30);
        itemRect.AnchoredPosition = Vector2.Zero;
        var label = WidgetScene.Rect(item, "Item Label", Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<scenelib.UI.Text>();
        label.RectTransform.Stretch();
        label.Font = font;
        template.SceneObject.SetActive(false);

        dropdown.Template = template;
        dropdown.CaptionText = caption;
        dropdown.ItemText = label;
        // Added after the caption is linked, so the first option appears there without a choice
        // being made; the first test starts from that.
        dropdown.AddOptions(["甲", "乙", "丙"]);
        scene.Frames();
        return dropdown;
    }

    [Fact]
    public void Choosing_an_item_sets_the_value_shows_it_in_the_caption_and_closes_the_list()
    {
        var scene = new WidgetScene();
        var dropdown = Build(scene);
        var chosen = new List<int>();
        dropdown.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("甲", dropdown.CaptionText!.TextValue);

        scene.Click(WidgetScene.Centre);
        Assert.True(dropdown.IsExpanded);
        scene.Frames();
        // With the centre at (200, 150) the list begins 15 lower, at y 135, so row 2 runs from 75
        // down to 45 and y 60 is its middle. Content is absent from the hits because it has no
        // graphic.
        Assert.Equal(["Item Label", "Item 2: 丙", "Dropdown List", "Blocker"], scene.HitsAt(new Vector2(200, 60)));
        Assert.Equal("Blocker", scene.HitsAt(new Vector2(20, 280))[0]);

        scene.Click(new Vector2(200, 60));
        scene.Frames();
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("丙", dropdown.CaptionText.TextValue);
        Assert.Equal([2], chosen);
        Assert.False(dropdown.IsExpanded);
        Assert.Null(SceneObject.Find("Canvas/Server/Dropdown List"));
        // Finding just the dropdown's own parts here shows that the blocker has gone along with
        // the list.
        Assert.Equal(["Label", "Server"], scene.HitsAt(WidgetScene.Centre));
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_without_a_change()
    {
        var scene = new WidgetScene();
        var dropdown = Build(scene);
        dropdown.Value = 1;
        scene.Click(WidgetScene.Centre);
        scene.Frames();
        // This point is off both the dropdown and its list, where the blocker over the canvas
        // takes the click.
        scene.Click(new Vector2(20, 280));
        scene.Frames();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Null(SceneObject.Find("Blocker"));
    }

    [Fact]
    public void The_value_stays_within_the_options_and_clones_keep_their_own_options()
    {
        var scene = new WidgetScene();
        var dropdown = Build(scene);
        // Three options allow 0 to 2, so 9 is cut to 2.
        dropdown.Value = 9;
        Assert.Equal(2, dropdown.Value);
        var copy = Object.Instantiate(dropdown);
        // If the clone shared its option list with the source, the source would count 4 below.
        copy.Options.Add(new Dropdown.OptionData("丁"));
        Assert.Equal(3, dropdown.Options.Count);
        dropdown.ClearOptions();
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText!.TextValue);
    }
}
