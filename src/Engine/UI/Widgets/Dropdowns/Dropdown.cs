/*
 * Keeps a chosen index into a list of options and mirrors it in a caption. Show clones the
 * template into a list, clones its item once per option and wires each item's toggle to Choose,
 * which sets Value and calls Hide. Index changes through Value and SetValueWithoutNotify pass
 * through Set, which clamps, refreshes the caption and optionally raises the event. The list and
 * blocker objects exist only between Show and Hide, and a non-null list is what marks the dropdown
 * as open.
 */
using System.Numerics;
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Shows the chosen option in its caption; a click opens a list built from <see cref="Template"/> with one item per
/// option, drawn above everything else, with a blocker behind it that closes the list when clicked. Choosing an item
/// sets <see cref="Value"/> and closes the list. The template is an inactive rect transform holding one item: a toggle
/// whose label is <see cref="ItemText"/> (and whose picture, if any, is <see cref="ItemImage"/>).
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One entry of the list: a text and an optional picture.</summary>
    public class OptionData
    {
        public OptionData() { }

        public OptionData(string text) => Text = text;

        public OptionData(Sprite image) => Image = image;

        public OptionData(string text, Sprite? image)
        {
            Text = text;
            Image = image;
        }

        public string Text { get; set; } = "";

        public Sprite? Image { get; set; }
    }

    /// <summary>The options of a dropdown.</summary>
    public class OptionDataList
    {
        public List<OptionData> Options { get; set; } = new();
    }

    /// <summary>Raised with the new index when the value changes.</summary>
    public class DropdownEvent : EngineEvent<int>
    {
    }

    /// <summary>
    /// The list's canvas sorts at 30000 and the blocker's at 29999, so the blocker covers canvases
    /// of lower order while the list stays clickable above it.
    /// </summary>
    private const int ListSortingOrder = 30000;

    private RectTransform? _template;
    private Text? _captionText;
    private Image? _captionImage;
    private Text? _itemText;
    private Image? _itemImage;
    private OptionDataList _options = new();
    private DropdownEvent _onValueChanged = new();
    /// <summary>
    /// Stays 0 while there are no options, so 0 does not prove that an option exists.
    /// </summary>
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public RectTransform? Template
    {
        get => _template == null ? null : _template;
        set => _template = value;
    }

    public Text? CaptionText
    {
        get => _captionText == null ? null : _captionText;
        set { _captionText = value; RefreshShownValue(); }
    }

    public Image? CaptionImage
    {
        get => _captionImage == null ? null : _captionImage;
        set { _captionImage = value; RefreshShownValue(); }
    }

    public Text? ItemText
    {
        get => _itemText == null ? null : _itemText;
        set => _itemText = value;
    }

    public Image? ItemImage
    {
        get => _itemImage == null ? null : _itemImage;
        set => _itemImage = value;
    }

    public List<OptionData> Options
    {
        // This is the live list, not a copy: after editing it directly, call RefreshShownValue, or
        // the caption keeps its old content.
        get => _options.Options;
        set { _options.Options = value ?? throw new ArgumentNullException(nameof(value)); RefreshShownValue(); }
    }

    public DropdownEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The index of the chosen option, kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, sendCallback: true);
    }

    public bool IsExpanded => _list != null;

    public void SetValueWithoutNotify(int value) => Set(value, sendCallback: false);

    public void AddOptions(List<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(List<string> options)
    {
        foreach (var text in options) Options.Add(new OptionData(text));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Written directly rather than through Value, so clearing raises no OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option's text and picture in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options, such as 0 in an empty list, yields no option, which blanks
        // the text and hides the picture instead of throwing.
        var option = _value >= 0 && _value < Options.Count ? Options[_value] : null;
        var caption = CaptionText;
        if (caption != null) caption.TextValue = option?.Text ?? "";
        var image = CaptionImage;
        if (image != null)
        {
            image.Sprite = option?.Image;
            // The renderer skips disabled graphics, so an option without a picture draws nothing
            // here.
            image.Enabled = image.Sprite != null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list, unless it is open or there is nothing to build it from.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || _list != null) return;
        var template = Template;
        var itemText = ItemText;
        var rootCanvas = ScreenPoints.CanvasOf(Transform);
        if (template == null || rootCanvas == null)
        {
            Log.Error($"Dropdown \"{Name}\" has no template or is not on a canvas.");
            return;
        }
        // The item is found by walking up from its label to the nearest toggle; that toggle must
        // lie under the template, or its path could not be followed in the clone.
        var itemToggle = itemText == null ? null : itemText.GetComponentInParent<Toggle>();
        if (itemToggle == null || !itemToggle.Transform.IsChildOf(template))
        {
            Log.Error($"Dropdown \"{Name}\": the template needs an item with a toggle whose label is the item text.");
            return;
        }
        rootCanvas = rootCanvas.RootCanvas;

        // Nothing is created before this point, so the early returns above leave no stray blocker
        // behind.
        _blocker = CreateBlocker(rootCanvas);
        // Cloned under the template's own parent, so the list opens where the template is placed,
        // and the template stays unchanged for the next opening.
        var list = Object.Instantiate(template.SceneObject, template.Parent);
        list.Name = "Dropdown List";
        list.SetActive(true);
        var canvas = list.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder;
        list.AddComponent<GraphicRaycaster>();
        _list = list;

        // The template's references point at its own parts, not at the clone's, so parts are found
        // again by name path. Paths leave out the starting object's name, which is why renaming
        // the list or an item does no harm.
        var itemPath = PathBelow(template.Transform, itemToggle.Transform);
        var labelPath = PathBelow(itemToggle.Transform, itemText!.Transform);
        var itemImage = ItemImage;
        var imagePath = itemImage != null && itemImage.Transform.IsChildOf(itemToggle.Transform)
            ? PathBelow(itemToggle.Transform, itemImage.Transform) : null;
        var itemTemplate = list.Transform.Find(itemPath)!;
        var content = (RectTransform)itemTemplate.Parent!;
        var itemRect = (RectTransform)itemTemplate;
        float itemHeight = itemRect.Rect.Height;
        var first = itemRect.AnchoredPosition;
        // The clone's item serves as the pattern for the rows and is hidden itself. Its height and
        // position are read beforehand, while it is still active.
        itemTemplate.SceneObject.SetActive(false);

        for (int i = 0; i < Options.Count; i++)
        {
            var item = Object.Instantiate(itemTemplate.SceneObject, content.Transform);
            item.Name = $"Item {i}: {Options[i].Text}";
            item.SetActive(true);
            var rt = (RectTransform)item.Transform;
            // Rows are stacked by subtracting from Y: with a height of 20, row 0 sits at the
            // pattern's position and row 2 is 40 below it.
            rt.AnchoredPosition = first - new Vector2(0, i * itemHeight);
            var label = ComponentAt<Text>(item.Transform, labelPath);
            if (label != null) label.TextValue = Options[i].Text;
            var picture = imagePath == null ? null : ComponentAt<Image>(item.Transform, imagePath);
            if (picture != null)
            {
                picture.Sprite = Options[i].Image;
                picture.Enabled = picture.Sprite != null;
            }
            var toggle = item.GetComponent<Toggle>()!;
            // Marks the current option without notifying; a notification here would count as a
            // choice and close the list while it is being built.
            toggle.SetIsOnWithoutNotify(i == _value);
            // The loop has one shared i, so a listener capturing it would see Options.Count after
            // the loop; the copy fixes each row's own index.
            int index = i;
            // The toggle's new state is ignored, so clicking the row already chosen, which may
            // switch it off, still closes the list.
            toggle.OnValueChanged.AddListener(_ => Choose(index));
        }
        float needed = Options.Count * itemHeight;
        // The content only grows: five rows of 20 need 100, so a height of 60 becomes 100, while
        // 150 is left alone.
        if (content.Rect.Height < needed) content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, needed);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list != null) Object.Destroy(_list);
        if (_blocker != null) Object.Destroy(_blocker);
        // Clearing the fields makes IsExpanded false at once and lets Show build a new list.
        _list = null;
        _blocker = null;
        // Selection returns to the dropdown, since the item or blocker that was clicked is going
        // away.
        if (IsActive()) Select();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // Runs only for an open list, because Hide may also select the dropdown. Otherwise the
        // list and blocker, which are not its children, would outlive it on screen.
        if (_list != null) Hide();
        base.OnDisable();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The options are copied one by one, so editing the clone's texts or list leaves the
        // source alone; the sprites themselves are shared.
        _options = new OptionDataList { Options = _options.Options.Select(o => new OptionData(o.Text, o.Image)).ToList() };
        _onValueChanged = new DropdownEvent();
        // An open list and blocker belong to the source; keeping the references would let the
        // clone's Hide destroy them.
        _list = null;
        _blocker = null;
    }

    private void Choose(int index)
    {
        Value = index;
        Hide();
    }

    private void Set(int value, bool sendCallback)
    {
        // With three options, 7 becomes 2 and -1 becomes 0. The empty case is separate because
        // Math.Clamp throws when the maximum, here -1, is below the minimum.
        int clamped = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        // Compared after clamping, so asking for 7 when 2 of three options is already chosen
        // raises no event.
        if (clamped == _value) return;
        _value = clamped;
        // The caption is updated before the event, so listeners see it already matching the new
        // value.
        RefreshShownValue();
        if (sendCallback) _onValueChanged.Invoke(_value);
    }

    /// <summary>A clear, screen-filling hit target just under the list; a click on it closes the list.</summary>
    private SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject("Blocker");
        var rt = blocker.AddComponent<RectTransform>();
        rt.SetParent(rootCanvas.Transform, false);
        rt.Stretch();
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        // Invisible, but it gives the raycaster a graphic to hit, so clicks outside the list reach
        // the button.
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    private static T? ComponentAt<T>(Transform root, string path) where T : Component
    {
        var t = root.Find(path);
        return t == null ? null : t.SceneObject.GetComponent<T>();
    }

    private static string PathBelow(Transform ancestor, Transform descendant)
    {
        var names = new List<string>();
        // Collected from the bottom up and then reversed: an item inside "Content" inside
        // "Viewport" gives "Viewport/Content/Item".
        for (var t = descendant; t != null && t != ancestor; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
