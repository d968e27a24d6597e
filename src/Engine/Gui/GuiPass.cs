using System.Text;
using scenelib.EventSystems;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// The immediate-mode pass: once a frame, after the canvases have drawn, it runs every registered
/// <see cref="IGuiDrawer"/>, whose <see cref="Gui"/> calls read the frame's pointer and keys and draw their controls.
/// A press on a text field gives it the keyboard; a press anywhere no control takes takes the keyboard away.
/// The controls of the last pass stay readable in <see cref="Controls"/>.
/// </summary>
public sealed class GuiPass
{
    [ThreadStatic] private static GuiPass? _running;

    private readonly List<GuiControlRecord> _controls = new();
    private readonly EditableText _edit = new();
    private readonly EditKeys _keys = new();
    private readonly List<EditCommand> _commands = new();
    private int _nextId;
    private int _pressedId;
    private int _focusId;
    private string _focusText = "";
    private bool _pressTaken;

    internal static GuiPass Running =>
        _running ?? throw new InvalidOperationException("Immediate-mode controls can only be drawn from IGuiDrawer.OnGui.");

    internal GuiPointer Pointer { get; private set; }

    /// <summary>The controls of the last pass, in the order they were drawn.</summary>
    public IReadOnlyList<GuiControlRecord> Controls => _controls;

    /// <summary>Whether a text field has the keyboard.</summary>
    public bool HasKeyboardFocus => _focusId != 0;

    /// <summary>Adds the pass to the draw stage; install it after the canvas renderer so it draws on top.</summary>
    public void Install(EngineLoop loop) => loop.DrawStage.Add(Run);

    public void Uninstall(EngineLoop loop) => loop.DrawStage.Remove(Run);

    /// <summary>Runs one pass over the drawers of the current world.</summary>
    public void Run()
    {
        _controls.Clear();
        _nextId = 0;
        _pressTaken = false;
        Pointer = GuiPointer.Read();
        var previous = _running;
        _running = this;
        try
        {
            foreach (var drawer in PerWorld<GuiDrawers>.Current.Snapshot())
            {
                if (drawer is Behaviour b && !b.IsActiveAndEnabled) continue;
                try { drawer.OnGui(); }
                catch (Exception e) { Log.Exception(e, $"OnGui of {drawer.GetType().Name}"); }
            }
        }
        finally { _running = previous; }
        if (Pointer.Up) _pressedId = 0;
        if (Pointer.Down && !_pressTaken) _focusId = 0;
    }

    internal void Label(Rect position, string text, GuiStyle style) =>
        _controls.Add(new GuiControlRecord(GuiControlKind.Label, position, text, false, false, -1));

    internal void Box(Rect position, string text, GuiStyle style) =>
        _controls.Add(new GuiControlRecord(GuiControlKind.Box, position, text, false, false, -1));

    internal bool Button(Rect position, string text, GuiStyle style, GuiControlKind kind = GuiControlKind.Button, bool on = false)
    {
        bool clicked = Press(position, out _, out _);
        _controls.Add(new GuiControlRecord(kind, position, text, on, false, -1));
        return clicked;
    }

    internal bool Toggle(Rect position, bool value, string text, GuiStyle style)
    {
        if (Press(position, out _, out _)) value = !value;
        _controls.Add(new GuiControlRecord(GuiControlKind.Toggle, position, text, value, false, -1));
        return value;
    }

    internal string TextField(Rect position, string text, int maxLength, char? mask, GuiStyle style)
    {
        text ??= "";
        int id = ++_nextId;
        if (Pointer.Down && position.Contains(Pointer.Position))
        {
            _pressTaken = true;
            if (_focusId != id)
            {
                _focusId = id;
                _edit.SetText(text);
                _edit.End(false);
                _focusText = text;
            }
        }
        bool focused = _focusId == id;
        if (focused)
        {
            if (text != _focusText)
            {
                // The caller replaced the text since the last pass: edit the new text from its end.
                _edit.SetText(text);
                _edit.End(false);
            }
            _keys.Read(_commands);
            TextEditing.Apply(_edit, _commands, EditKeys.TypedText(), allowCopy: mask == null, characterLimit: Math.Max(maxLength, 0));
            text = _edit.Text;
            _focusText = text;
        }
        var shown = mask is { } m ? Masked(text, m) : text;
        var kind = mask == null ? GuiControlKind.TextField : GuiControlKind.PasswordField;
        _controls.Add(new GuiControlRecord(kind, position, shown, false, focused, focused ? _edit.Caret : -1));
        return text;
    }

    internal int SelectionGrid(Rect position, int selected, string[] texts, int columns, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (texts.Length == 0) return selected;
        columns = Math.Clamp(columns, 1, texts.Length);
        int rows = (texts.Length + columns - 1) / columns;
        const float spacing = 4;
        float width = (position.Width - spacing * (columns - 1)) / columns;
        float height = (position.Height - spacing * (rows - 1)) / rows;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(position.X + (i % columns) * (width + spacing), position.Y + (i / columns) * (height + spacing), width, height);
            if (Button(cell, texts[i] ?? "", style, GuiControlKind.SelectionGridCell, on: i == selected)) result = i;
        }
        return result;
    }

    /// <summary>A click: pressed and released inside the control. Also reports hover and held-down for drawing.</summary>
    private bool Press(Rect position, out bool hover, out bool held)
    {
        int id = ++_nextId;
        hover = position.Contains(Pointer.Position);
        if (Pointer.Down && hover)
        {
            _pressedId = id;
            _pressTaken = true;
        }
        held = _pressedId == id && Pointer.Held && hover;
        return Pointer.Up && _pressedId == id && hover;
    }

    private static string Masked(string text, char mask)
    {
        int count = 0;
        foreach (var _ in text.EnumerateRunes()) count++;
        return new string(mask, count);
    }
}
