using System.Numerics;
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// A one-line text box. Selecting it (by a click, or by navigation and submit) starts editing: typed characters go in at
/// the caret, Backspace, Delete, the arrows, Home and End edit and move (Shift selects), Control with A, C, X and V
/// selects all, copies, cuts and pastes. Each character is checked by <see cref="CharacterValidationMode"/> and then by
/// <see cref="OnValidateInputHandler"/>; <see cref="CharacterLimit"/> caps the length. Return ends the edit, Escape
/// ends it and restores the text it started with, and so does selecting something else; <see cref="OnEndEdit"/> then
/// reports the text. A password field shows <see cref="AsteriskChar"/> for each character and never copies.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IPointerClickHandler, ISubmitHandler
{
    public enum CharacterValidation
    {
        None,
        Integer,
        Decimal,
        Alphanumeric,
    }

    public enum InputType
    {
        Standard,
        Password,
    }

    /// <summary>Checks one character about to be inserted at <paramref name="charIndex"/>: returns it, another one, or '\0' to refuse it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>Raised with the text when editing ends.</summary>
    public class SubmitEvent : EngineEvent<string>
    {
    }

    /// <summary>Raised with the text whenever it changes.</summary>
    public class OnChangeEvent : EngineEvent<string>
    {
    }

    private const float BlinkPeriod = 1.0f;

    private Text? _textComponent;
    private Graphic? _placeholder;
    private string _text = "";
    private int _characterLimit;
    private InputType _inputType;
    private char _asteriskChar = '*';
    private SubmitEvent _onEndEdit = new();
    private OnChangeEvent _onValueChanged = new();
    private EditableText _edit = new();
    private EditKeys _keys = new();
    private List<EditCommand> _commands = new();
    private CaretLayout _caretLayout = new();
    private Func<string, int, char, char> _filter;
    private string _textBeforeEdit = "";
    private bool _focused;
    private float _blinkStart;
    private Image? _caret;
    private Image? _selection;

    public InputField()
    {
        _filter = Validate;
    }

    /// <summary>The text component that shows the value (rich text is turned off on it).</summary>
    public Text? TextComponent
    {
        get => _textComponent == null ? null : _textComponent;
        set
        {
            _textComponent = value;
            if (value != null) value.SupportRichText = false;
            ShowText();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder == null ? null : _placeholder;
        set { _placeholder = value; ShowText(); }
    }

    public string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>The longest text accepted, in UTF-16 units; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, sendCallback: true);
        }
    }

    public CharacterValidation CharacterValidationMode { get; set; }

    public OnValidateInput? OnValidateInputHandler { get; set; }

    public InputType InputKind
    {
        get => _inputType;
        set { _inputType = value; ShowText(); }
    }

    public char AsteriskChar
    {
        get => _asteriskChar;
        set { _asteriskChar = value; ShowText(); }
    }

    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.2f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public SubmitEvent OnEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? throw new ArgumentNullException(nameof(value));
    }

    public OnChangeEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsFocused => _focused;

    public int CaretPosition
    {
        get => _edit.Caret;
        set { _edit.MoveTo(value); ShowText(); }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>Starts editing: the caret goes to the end of the text.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActive() || !IsInteractable()) return;
        _focused = true;
        _textBeforeEdit = _text;
        _edit.SetText(_text);
        _edit.End(false);
        _blinkStart = Time.UnscaledTime;
        ShowText();
    }

    /// <summary>Ends editing and reports the text through <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _edit.MoveTo(_edit.Caret);
        ShowText();
        _onEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left || !_focused) return;
        PlaceCaret(eventData.Position, extend: EditKeys.Shift);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    public virtual void OnSubmit(BaseEventData eventData) => ActivateInputField();

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && _focused) PlaceCaret(eventData.Position, extend: true);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && _focused) PlaceCaret(eventData.Position, extend: true);
    }

    /// <summary>Each frame while selected: the editing keys and the typed text. Uses the event so navigation keys stay here.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        eventData.Use();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_textBeforeEdit, sendCallback: true);
            DeactivateInputField();
            return;
        }
        _keys.Read(_commands);
        var typed = EditKeys.TypedText();
        if (_commands.Count == 0 && typed.Length == 0) { ShowCaret(); return; }
        _blinkStart = Time.UnscaledTime;
        bool changed = TextEditing.Apply(_edit, _commands, typed, allowCopy: _inputType != InputType.Password, _filter, _characterLimit);
        if (changed && _edit.Text != _text)
        {
            _text = _edit.Text;
            _onValueChanged.Invoke(_text);
        }
        ShowText();
    }

    protected override void OnDisable()
    {
        _focused = false;
        if (_caret != null) _caret.SceneObject.SetActive(false);
        if (_selection != null) _selection.SceneObject.SetActive(false);
        base.OnDisable();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _onEndEdit = new SubmitEvent();
        _onValueChanged = new OnChangeEvent();
        _edit = new EditableText();
        _keys = new EditKeys();
        _commands = new List<EditCommand>();
        _caretLayout = new CaretLayout();
        _filter = Validate;
        _focused = false;
        _caret = null;
        _selection = null;
    }

    private void SetText(string value, bool sendCallback)
    {
        value ??= "";
        // Text set from code passes the same checks as typed text.
        var check = new EditableText();
        TextEditing.InsertFiltered(check, value, _filter, _characterLimit);
        var accepted = check.Text;
        if (accepted == _text) return;
        _text = accepted;
        if (_focused)
        {
            _edit.SetText(accepted);
            _edit.End(false);
        }
        ShowText();
        if (sendCallback) _onValueChanged.Invoke(_text);
    }

    private char Validate(string text, int index, char c)
    {
        c = CharacterValidationMode switch
        {
            CharacterValidation.Integer => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.StartsWith('-')) ? c : '\0',
            CharacterValidation.Decimal => char.IsAsciiDigit(c) || (c == '-' && index == 0 && !text.StartsWith('-'))
                                           || (c == '.' && !text.Contains('.') && !(index == 0 && text.StartsWith('-'))) ? c : '\0',
            CharacterValidation.Alphanumeric => char.IsAsciiLetterOrDigit(c) ? c : '\0',
            _ => c,
        };
        if (c == '\0') return c;
        var custom = OnValidateInputHandler;
        return custom == null ? c : custom(text, index, c);
    }

    private string Shown => _inputType == InputType.Password ? new string(_asteriskChar, _text.Length) : _text;

    private void ShowText()
    {
        var text = TextComponent;
        if (text != null) text.TextValue = Shown;
        var placeholder = Placeholder;
        if (placeholder != null) placeholder.Enabled = _text.Length == 0;
        ShowCaret();
    }

    private void PlaceCaret(Vector2 screen, bool extend)
    {
        var text = TextComponent;
        if (text == null || !ScreenPoints.ToLocal(text.RectTransform, screen, out var local)) return;
        _edit.MoveTo(_caretLayout.IndexAt(text, Shown, local.X), extend);
        _blinkStart = Time.UnscaledTime;
        ShowCaret();
    }

    /// <summary>Places the caret bar and the selection highlight over the text component while editing.</summary>
    private void ShowCaret()
    {
        var text = TextComponent;
        if (!_focused || text == null || !IsActive())
        {
            if (_caret != null) _caret.SceneObject.SetActive(false);
            if (_selection != null) _selection.SceneObject.SetActive(false);
            return;
        }
        var edges = _caretLayout.Edges(text, Shown);
        var rect = text.RectTransform.Rect;
        float height = Math.Min(rect.Height, text.FontSize * 1.2f);
        float y = rect.Center.Y;
        int caret = Math.Min(_edit.Caret, edges.Count - 1);
        bool blinkOn = (Time.UnscaledTime - _blinkStart) % BlinkPeriod < BlinkPeriod / 2;

        _selection ??= Overlay(text, "Selection", SelectionColor);
        _caret ??= Overlay(text, "Caret", CaretColor);
        if (_edit.HasSelection)
        {
            float x0 = edges[Math.Min(_edit.SelectionStart, edges.Count - 1)], x1 = edges[Math.Min(_edit.SelectionEnd, edges.Count - 1)];
            Place(_selection, (x0 + x1) / 2, y, x1 - x0, height);
            _selection.SceneObject.SetActive(true);
        }
        else _selection.SceneObject.SetActive(false);
        Place(_caret, edges[caret], y, 1.5f, height);
        _caret.SceneObject.SetActive(!_edit.HasSelection && blinkOn);
    }

    private static Image Overlay(Text text, string name, Color color)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(text.Transform, false);
        var image = so.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Place(Image image, float x, float y, float width, float height)
    {
        var rt = image.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        var parent = ((RectTransform)rt.Parent!).Rect;
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, y) - parent.Center;
    }

    protected override void Update()
    {
        if (_focused) ShowCaret();
    }
}
