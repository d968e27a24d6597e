/*
 * Builds a screen that shows the two user interface styles side by side: widgets made of scene
 * objects on the left, and a panel redrawn by code on the right. Build creates the event system,
 * the canvas and this component, assembles the widgets through the private helpers, then registers
 * the component as a drawer so that OnGui is called for the right side. The widgets keep their own
 * state, while the panel's values live in this component's fields. Positions given to the helpers
 * count from the parent's centre, with y upward.
 */
using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using scenelib.TextLayout;
using scenelib.UI;
using UIText = scenelib.UI.Text;
using G = scenelib.Gui;

namespace Engine.Tests.Widgets;

/// <summary>
/// A 1280 x 720 screen with one of every widget on the left and an immediate-mode login panel with Chinese labels on
/// the right, for a person to look at.
/// </summary>
public sealed class DemoScreen : ScriptBehaviour, IGuiDrawer
{
    private static readonly Color Ink = new(0.12f, 0.12f, 0.14f);
    private static readonly Color Paper = new(0.93f, 0.94f, 0.96f);
    private static readonly Color Accent = new(0.2f, 0.5f, 0.9f);

    /// <summary>
    /// Values of the immediate-mode panel: OnGui passes them to the controls and stores what comes
    /// back, so edits last from one call to the next.
    /// </summary>
    private string _cdn = "http://127.0.0.1:8080/cdn";
    private string _ip = "127.0.0.1";
    private string _port = "8888";
    private string _account = "tester";
    private string _password = "secret";
    private int _preset = 2;
    private bool _remember = true;

    /// <summary>
    /// Build assigns these after the component has been added, so they are null until it gets that
    /// far.
    /// </summary>
    public Button Button { get; private set; } = null!;
    public Slider Slider { get; private set; } = null!;
    public InputField NameField { get; private set; } = null!;

    public static DemoScreen Build()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Demo").AddComponent<Canvas>();
        // The raycaster lets the event system find the graphic under the pointer; without it the
        // widgets on this canvas would not react.
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        var demo = canvas.SceneObject.AddComponent<DemoScreen>();
        var font = PackagedFonts.Load("Fonts/msyh")!;

        // Centred 330 left of the middle and 580 wide, the panel spans x 20 to 600 on a 1280 wide
        // screen, clear of the box that OnGui draws from x 700.
        var panel = Panel(canvas, "Widgets", new(-330, 0), new(580, 680), Paper);
        Label(panel, "Title", "控件演示 Widgets", new(0, 305), new(540, 50), font, 32, Ink);

        demo.Button = Widget<Button>(panel, "Button", new(-150, 230), new(220, 56), Accent);
        Label(demo.Button, "Label", "确定 OK", Vector2.Zero, new(220, 56), font, 24, Color.White, TextAnchor.MiddleCenter);

        var group = Rect(panel, "Toggles", new(110, 230), new(260, 60)).SceneObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < 2; i++)
        {
            // Centres at -65 and 65 put two toggles of 120 side by side in the group's 260, with a
            // gap of 10.
            var toggle = Widget<Toggle>(group, $"Toggle {i}", new(-65 + 130 * i, 0), new(120, 40), Paper);
            var box = Image(toggle, "Box", new(-42, 0), new(28, 28), new Color(0.75f, 0.77f, 0.8f));
            // State tints go to the small box and not to the toggle's own image, which has the
            // panel's colour and serves as an unseen click area.
            toggle.TargetGraphic = box;
            toggle.Graphic = Image(box, "Check", Vector2.Zero, new(16, 16), Accent);
            Label(toggle, "Label", i == 0 ? "音乐" : "音效", new(18, 0), new(80, 40), font, 22, Ink);
            toggle.IsOn = i == 0;
            toggle.Group = group;
        }

        demo.Slider = BuildSlider(panel, new(-80, 150));
        demo.Slider.Value = 0.65f;
        Label(panel, "Slider Label", "音量", new(190, 150), new(100, 40), font, 22, Ink);

        var scroll = Widget<ScrollRect>(panel, "Scroll View", new(-80, -10), new(380, 220), new Color(0.85f, 0.87f, 0.9f));
        var viewport = Rect(scroll, "Viewport", Vector2.Zero, Vector2.Zero);
        // Stretch replaces the zero size given above, so the viewport fills the scroll view and
        // its mask cuts the rows off at the view's edges.
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Rect(viewport, "Content", Vector2.Zero, Vector2.Zero);
        // The content hangs from the viewport's top edge at full width. Its height of 12 * 44 =
        // 528 against 220 visible gives something to scroll, and the offset of 30 starts the list
        // with its upper 30 pixels out of view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 12 * 44);
        content.AnchoredPosition = new Vector2(0, 30);
        string[] rows = ["第一行 first", "第二行 second", "第三行 third", "第四行 fourth", "第五行 fifth", "第六行 sixth"];
        for (int i = 0; i < 12; i++)
        {
            // Half of 528 less half a row gives 242 for row 0, and steps of 44 end at -242 for row
            // 11. An image height of 40 leaves a gap of 4 between rows.
            var row = Image(content, $"Row {i}", new(0, 264 - 22 - 44 * i), new(360, 40), i % 2 == 0 ? Color.White : new Color(0.95f, 0.96f, 0.98f));
            Label(row, "Text", rows[i % rows.Length], new(10, 0), new(340, 40), font, 20, Ink);
        }
        // The bar stands beside the view: the view ends at x = -80 + 190 = 110, and the bar covers
        // 118 to 134 at the same height.
        var bar = Widget<Scrollbar>(panel, "Scrollbar", new(126, -10), new(16, 220), new Color(0.75f, 0.77f, 0.8f));
        bar.ScrollDirection = Scrollbar.Direction.BottomToTop;
        var track = Rect(bar, "Sliding Area", Vector2.Zero, Vector2.Zero);
        track.Stretch();
        var barHandle = Image(track, "Handle", Vector2.Zero, Vector2.Zero, Accent).RectTransform;
        barHandle.Stretch();
        bar.HandleRect = barHandle;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = bar;

        demo.NameField = BuildInput(panel, "Name", new(-100, -175), font, "玩家名字", "");
        var password = BuildInput(panel, "Password", new(-100, -240), font, "密码", "hunter2");
        password.InputKind = InputField.InputType.Password;

        var dropdown = BuildDropdown(panel, new(150, -175), font);
        // This has to follow the adding of options in BuildDropdown, because the value is held
        // within the options that exist.
        dropdown.Value = 1;

        G.AddDrawer(demo);
        return demo;
    }

    public void OnGui()
    {
        var panel = new GuiStyle { Background = new Color(0.1f, 0.11f, 0.14f, 0.92f), Alignment = TextAnchor.UpperCenter, FontSize = 24, Padding = 12 };
        G.Box(new Rect(700, 20, 560, 680), "开发者登录 Developer login", panel);
        G.Label(new Rect(720, 100, 200, 30), "CDN地址：");
        // An immediate-mode control takes the current text and returns the edited one, so without
        // the assignment the typing would be lost.
        _cdn = G.TextField(new Rect(830, 100, 410, 30), _cdn);
        G.Label(new Rect(720, 160, 200, 30), "IP地址：");
        _ip = G.TextField(new Rect(830, 160, 410, 30), _ip);
        G.Label(new Rect(720, 220, 100, 30), "port：");
        _port = G.TextField(new Rect(830, 220, 120, 30), _port);
        G.Label(new Rect(720, 280, 200, 30), "测试账号:");
        _account = G.TextField(new Rect(830, 280, 240, 30), _account);
        G.Label(new Rect(720, 340, 200, 30), "测试密码：");
        _password = G.PasswordField(new Rect(830, 340, 240, 30), _password, '*');
        _remember = G.Toggle(new Rect(830, 400, 240, 30), _remember, "记住我 remember");
        // Three entries in two columns make two rows of 40. The result is the index of the chosen
        // entry, so the starting value 2 marks the third.
        _preset = G.SelectionGrid(new Rect(720, 460, 520, 80), _preset, ["开发服一", "开发服二", "手动输入"], 2);
        G.Button(new Rect(720, 580, 520, 80), "连 接");
    }

    private static Slider BuildSlider(Component parent, Vector2 position)
    {
        // Uses Rect and not Widget, because the slider's own object carries no image. Its child
        // parts do the drawing, which is why the target graphic is set by hand below.
        var slider = Rect(parent, "Slider", position, new(380, 24)).SceneObject.AddComponent<Slider>();
        var background = Image(slider, "Background", Vector2.Zero, Vector2.Zero, new Color(0.75f, 0.77f, 0.8f));
        background.RectTransform.Stretch();
        var fillArea = Rect(slider, "Fill Area", Vector2.Zero, Vector2.Zero);
        fillArea.Stretch();
        var fill = Image(fillArea, "Fill", Vector2.Zero, Vector2.Zero, Accent).RectTransform;
        fill.Stretch(); // the slider drives the fill's anchors along its axis; across it the fill spans its area
        slider.FillRect = fill;
        var handleArea = Rect(slider, "Handle Slide Area", Vector2.Zero, Vector2.Zero);
        handleArea.Stretch();
        var handle = Image(handleArea, "Handle", Vector2.Zero, new(24, 12), Ink);
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        return slider;
    }

    private static InputField BuildInput(Component parent, string name, Vector2 position, Font font, string hint, string text)
    {
        var input = Widget<InputField>(parent, name, position, new(300, 48), Color.White);
        var label = Label(input, "Text", "", Vector2.Zero, new(280, 48), font, 22, Ink);
        var placeholder = Label(input, "Placeholder", hint, Vector2.Zero, new(280, 48), font, 22, new Color(0.55f, 0.57f, 0.6f));
        // The label is linked before the text is set, so the field has a place to show that text;
        // the placeholder stands in while the field is empty.
        input.TextComponent = label;
        input.Placeholder = placeholder;
        input.Text = text;
        return input;
    }

    private static Dropdown BuildDropdown(Component parent, Vector2 position, Font font)
    {
        var dropdown = Widget<Dropdown>(parent, "Dropdown", position, new(220, 48), Color.White);
        dropdown.CaptionText = Label(dropdown, "Label", "", new(-10, 0), new(180, 48), font, 22, Ink);
        Label(dropdown, "Arrow", "▼", new(90, 0), new(30, 48), font, 18, Ink, TextAnchor.MiddleCenter);
        var template = Image(dropdown, "Template", Vector2.Zero, Vector2.Zero, Color.White).RectTransform;
        // Anchors on the bottom edge and a pivot at the top make the list hang below the dropdown
        // at the same width. The height of 120 holds the three options at 40 each.
        template.AnchorMin = Vector2.Zero;
        template.AnchorMax = new Vector2(1, 0);
        template.Pivot = new Vector2(0.5f, 1);
        template.SizeDelta = new Vector2(0, 120);
        template.AnchoredPosition = Vector2.Zero;
        var content = Rect(template, "Content", Vector2.Zero, Vector2.Zero);
        content.Stretch();
        var item = Widget<Toggle>(content, "Item", Vector2.Zero, Vector2.Zero, Color.White);
        var itemRect = (RectTransform)item.Transform;
        // The item is pinned to the top of the content at full width. The open list repeats it for
        // the options, so its height is also the row height.
        itemRect.AnchorMin = new Vector2(0, 1);
        itemRect.AnchorMax = Vector2.One;
        itemRect.Pivot = new Vector2(0.5f, 1);
        itemRect.SizeDelta = new Vector2(0, 40);
        itemRect.AnchoredPosition = Vector2.Zero;
        dropdown.ItemText = Label(item, "Item Label", "", new(10, 0), new(200, 40), font, 20, Ink);
        // The template is a pattern for the list that opens, so it is switched off to keep it from
        // being drawn or hit itself.
        template.SceneObject.SetActive(false);
        dropdown.Template = template;
        dropdown.AddOptions(["华东服务器", "华南服务器", "海外 Overseas"]);
        return dropdown;
    }

    private static RectTransform Panel(Component parent, string name, Vector2 position, Vector2 size, Color color) =>
        Image(parent, name, position, size, color).RectTransform;

    private static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size) => WidgetScene.Rect(parent, name, position, size);

    private static Image Image(Component parent, string name, Vector2 position, Vector2 size, Color color) =>
        WidgetScene.Image(parent, name, position, size, color);

    private static T Widget<T>(Component parent, string name, Vector2 position, Vector2 size, Color color) where T : Component, new()
    {
        // The image goes on first, so the widget added to the same object has a graphic there to
        // tint and to receive hits.
        var image = Image(parent, name, position, size, color);
        return image.SceneObject.AddComponent<T>();
    }

    private static UIText Label(Component parent, string name, string text, Vector2 position, Vector2 size, Font font, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Rect(parent, name, position, size).SceneObject.AddComponent<UIText>();
        label.Font = font;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.TextValue = text;
        // Keeps the text out of hit tests, so a pointer over a label hits the widget's image
        // behind it.
        label.RaycastTarget = false;
        return label;
    }
}
