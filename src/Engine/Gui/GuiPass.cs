/*
 * Gives controls that are only method calls a memory from one frame to the next. Run restarts the
 * ids, reads the pointer and calls the drawers, whose controls reach this object through Running.
 * Press does the hit test for buttons, toggles and grid cells; TextField does its own and edits in
 * one buffer shared by the text fields. The pressed and the focused control are remembered by id,
 * which is just the drawing order, so a drawer must issue its interactive controls in the same
 * order each pass for a press or the focus to stay with its control.
 */
using scenelib.EventSystems;
using scenelib.Rendering;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// The immediate-mode pass: once a frame, after the canvases have drawn, it runs every registered
/// <see cref="IGuiDrawer"/>, whose <see cref="Gui"/> calls read the frame's pointer and keys and draw their controls.
/// A press on a text field gives it the keyboard; a press anywhere no control takes takes the keyboard away.
/// The controls of the last pass stay readable in <see cref="Controls"/>. Without a device the pass only answers input.
/// </summary>
public sealed class GuiPass
{
    private const float BlinkPeriod = 1f;

    /// <summary>
    /// Set only while Run is on this thread's stack, so Running throws outside a pass and on other
    /// threads.
    /// </summary>
    [ThreadStatic] private static GuiPass? _running;

    private readonly GuiPainter? _painter;
    private readonly List<GuiControlRecord> _controls = new();
    private readonly EditableText _edit = new();
    private readonly EditKeys _keys = new();
    private readonly List<EditCommand> _commands = new();
    /// <summary>
    /// Counts up from 1 in each pass, which leaves 0 free to mean "none" in _pressedId and
    /// _focusId. Labels and boxes take no id.
    /// </summary>
    private int _nextId;
    private int _pressedId;
    private int _focusId;
    private string _focusText = "";
    private bool _pressTaken;
    /// <summary>
    /// Pixels the focused text is shifted left. One value is enough because unfocused fields paint
    /// unshifted.
    /// </summary>
    private float _focusScroll;
    private float _blinkStart;

    public GuiPass(IRenderDevice? device = null)
    {
        if (device != null) _painter = new GuiPainter(device);
    }

    internal static GuiPass Running =>
        _running ?? throw new InvalidOperationException("Immediate-mode controls can only be drawn from IGuiDrawer.OnGui.");

    internal GuiPointer Pointer { get; private set; }

    /// <summary>The controls of the last pass, in the order they were drawn.</summary>
    public IReadOnlyList<GuiControlRecord> Controls => _controls;

    /// <summary>Whether a text field has the keyboard.</summary>
    public bool HasKeyboardFocus => _focusId != 0;

    /// <summary>Adds the pass to the draw stage; install it after the canvas renderer so it draws on top.</summary>
    public void Install(EngineLoop loop) => loop.DrawStage.Add(Run);

    /// <summary>Runs one pass over the drawers of the current world.</summary>
    public void Run()
    {
        // Cleared at the start, not the end, so the last records stay readable between passes. The
        // list is reused: a reference kept from Controls shows the new records.
        _controls.Clear();
        _nextId = 0;
        _pressTaken = false;
        Pointer = GuiPointer.Read();
        // Restored at the end, so a pass run inside another hands Running back to the outer one.
        var previous = _running;
        _running = this;
        _painter?.Begin();
        try
        {
            foreach (var drawer in PerWorld<GuiDrawers>.Current.Snapshot())
            {
                if (drawer is Behaviour b && !b.IsActiveAndEnabled) continue;
                try { drawer.OnGui(); }
                catch (Exception e) { Log.Exception(e, $"OnGui of {drawer.GetType().Name}"); }
            }
        }
        finally
        {
            _running = previous;
            _painter?.End();
        }
        // Both resets wait for the drawers: Press needs _pressedId in the release frame to report
        // the click, and _pressTaken is settled only after the last control.
        if (Pointer.Up) _pressedId = 0;
        // Buttons and toggles set _pressTaken too, so pressing one leaves a text field its focus.
        if (Pointer.Down && !_pressTaken) _focusId = 0;
    }

    internal void Label(Rect position, string text, GuiStyle style)
    {
        _painter?.Text(position, text, style);
        _controls.Add(new GuiControlRecord(GuiControlKind.Label, position, text, false, false, -1));
    }

    internal void Box(Rect position, string text, GuiStyle style)
    {
        if (_painter != null)
        {
            if (style.Background is { } background) _painter.Fill(position, background);
            _painter.Text(position, text, style);
        }
        _controls.Add(new GuiControlRecord(GuiControlKind.Box, position, text, false, false, -1));
    }

    internal bool Button(Rect position, string text, GuiStyle style, GuiControlKind kind = GuiControlKind.Button, bool on = false)
    {
        bool clicked = Press(position, out bool hover, out bool held);
        if (_painter != null)
        {
            if (style.BackgroundFor(hover, held, on) is { } background) _painter.Fill(position, background);
            _painter.Text(position, text, style);
        }
        _controls.Add(new GuiControlRecord(kind, position, text, on, false, -1));
        return clicked;
    }

    internal bool Toggle(Rect position, bool value, string text, GuiStyle style)
    {
        // The flip comes before painting and recording, so both show the new value in the frame of
        // the click. The whole rectangle is clickable, label included.
        if (Press(position, out bool hover, out bool held)) value = !value;
        if (_painter != null)
        {
            // A check box at the left, the label beside it.
            float side = MathF.Min(position.Height - 4, 22);
            // A control 30 high gets a box of 22, 4 pixels down; one 20 high gets a box of 16, 2
            // pixels down.
            var box = new Rect(position.X, position.Y + (position.Height - side) / 2, side, side);
            // "On" is passed as false because the on colour is painted next as a smaller square,
            // inset by 4 pixels.
            if (style.BackgroundFor(hover, held, false) is { } background) _painter.Fill(box, background);
            if (value && style.OnBackground is { } check) _painter.Fill(new Rect(box.X + 4, box.Y + 4, side - 8, side - 8), check);
            _painter.Text(new Rect(position.X + side + 4, position.Y, MathF.Max(0, position.Width - side - 4), position.Height), text, style);
        }
        _controls.Add(new GuiControlRecord(GuiControlKind.Toggle, position, text, value, false, -1));
        return value;
    }

    internal string TextField(Rect position, string text, int maxLength, char? mask, GuiStyle style)
    {
        text ??= "";
        int id = ++_nextId;
        bool hover = position.Contains(Pointer.Position);
        if (Pointer.Down && hover)
        {
            _pressTaken = true;
            // Loading only when the focus changes keeps the edit state when the focused field is
            // pressed again. The scroll must be zero before PlaceCaretAtPointer adds it to the
            // pointer position.
            if (_focusId != id)
            {
                _focusId = id;
                _edit.SetText(text);
                _focusText = text;
                _focusScroll = 0;
            }
            PlaceCaretAtPointer(position, mask == null ? text : Masked(text, mask.Value), style);
            _blinkStart = Time.UnscaledTime;
        }
        bool focused = _focusId == id;
        if (focused)
        {
            // If the last pass returned "abc" and "ab" comes in now, editing restarts from "ab"
            // with the caret at its end. Callers must therefore store the returned text and pass
            // it back, or the typing is lost.
            if (text != _focusText)
            {
                // The caller replaced the text since the last pass: edit the new text from its end.
                _edit.SetText(text);
                _edit.End(false);
            }
            _keys.Read(_commands);
            var typed = EditKeys.TypedText();
            if (_commands.Count > 0 || typed.Length > 0) _blinkStart = Time.UnscaledTime;
            TextEditing.Apply(_edit, _commands, typed, allowCopy: mask == null, characterLimit: Math.Max(maxLength, 0));
            text = _edit.Text;
            _focusText = text;
        }
        var shown = mask is { } m ? Masked(text, m) : text;
        if (_painter != null) PaintTextField(position, shown, style, hover, focused);
        var kind = mask == null ? GuiControlKind.TextField : GuiControlKind.PasswordField;
        // The record holds the text as shown, so a password appears as mask characters. The caret
        // is an index into the edited text, or -1 without focus.
        _controls.Add(new GuiControlRecord(kind, position, shown, false, focused, focused ? _edit.Caret : -1));
        return text;
    }

    /// <summary>Background, the text scrolled so the caret stays in view, the selection and the blinking caret.</summary>
    private void PaintTextField(Rect position, string shown, GuiStyle style, bool hover, bool focused)
    {
        var painter = _painter!;
        if (style.BackgroundFor(hover, focused, false) is { } background) painter.Fill(position, background);
        var inner = GuiPainter.Inner(position, style);
        float scroll = 0;
        int caret = ShownIndex(shown, _edit.Caret);
        if (focused)
        {
            float caretX = painter.CaretX(shown, caret, style);
            // Scrolls just far enough: in a 100 pixel view, a caret at 150 moves the scroll from 0
            // to 50; a caret then going back to 30 moves it to 30.
            if (caretX - _focusScroll > inner.Width) _focusScroll = caretX - inner.Width;
            if (caretX < _focusScroll) _focusScroll = caretX;
            scroll = _focusScroll;
        }
        painter.Clip(position);
        // Widened by the scroll, so the right edge stays put while the left edge moves out of
        // view.
        var textArea = new Rect(inner.X - scroll, inner.Y, inner.Width + scroll, inner.Height);
        if (focused && _edit.HasSelection)
        {
            float x0 = painter.CaretX(shown, ShownIndex(shown, _edit.SelectionStart), style);
            float x1 = painter.CaretX(shown, ShownIndex(shown, _edit.SelectionEnd), style);
            painter.Fill(new Rect(textArea.X + x0, inner.Y, x1 - x0, inner.Height), new Color(0.3f, 0.5f, 0.9f, 0.6f));
        }
        painter.Text(textArea, shown, style, padded: false);
        // Lit in the first half of each period. Presses and typing restart the period, so the
        // caret shows at once after either.
        if (focused && !_edit.HasSelection && (Time.UnscaledTime - _blinkStart) % BlinkPeriod < BlinkPeriod / 2)
        {
            float x = textArea.X + painter.CaretX(shown, caret, style);
            float height = MathF.Min(inner.Height, style.FontSize * 1.25f);
            painter.Fill(new Rect(x, inner.Y + (inner.Height - height) / 2, 1.5f, height), style.TextColor);
        }
        painter.Clip(null);
    }

    private void PlaceCaretAtPointer(Rect position, string shown, GuiStyle style)
    {
        // Text can't be measured without a painter, so the caret goes to the end.
        if (_painter == null)
        {
            _edit.End(false);
            return;
        }
        var inner = GuiPainter.Inner(position, style);
        // Adding the scroll turns a place in the view into a place in the whole text: 40 pixels
        // in, scrolled by 50, is 90.
        int index = _painter.CaretIndexAt(shown, Pointer.Position.X - inner.X + _focusScroll, style);
        _edit.MoveTo(TextIndex(_edit.Text, shown, index), EditKeys.Shift);
    }

    // A masked text has one mask character per code point, the edited text one or two UTF-16 units per code point.
    private int ShownIndex(string shown, int textIndex)
    {
        var text = _edit.Text;
        // Equal lengths mean the indices match. Otherwise code points are counted: for "a", a
        // surrogate pair and "b", text index 3 becomes shown index 2.
        if (shown.Length == text.Length) return Math.Min(textIndex, shown.Length);
        int points = 0;
        for (int i = 0; i < textIndex && i < text.Length; i++)
            if (!char.IsLowSurrogate(text[i])) points++;
        return Math.Min(points, shown.Length);
    }

    /// <summary>
    /// The way back from ShownIndex: shown index 2 in that example gives 3, as the loop steps over
    /// a surrogate pair whole.
    /// </summary>
    private static int TextIndex(string text, string shown, int shownIndex)
    {
        if (shown.Length == text.Length) return shownIndex;
        int i = 0;
        for (int points = 0; points < shownIndex && i < text.Length; points++)
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? 2 : 1;
        return i;
    }


    internal int SelectionGrid(Rect position, int selected, string[] texts, int columns, GuiStyle style)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (texts.Length == 0) return selected;
        // Math.Clamp throws when the maximum is below the minimum, so the empty array has to
        // return first.
        columns = Math.Clamp(columns, 1, texts.Length);
        // Rounds up: 5 texts in 2 columns need 3 rows, and text 3 lands in column 1 of row 1.
        int rows = (texts.Length + columns - 1) / columns;
        const float spacing = 4;
        float width = (position.Width - spacing * (columns - 1)) / columns;
        float height = (position.Height - spacing * (rows - 1)) / rows;
        int result = selected;
        for (int i = 0; i < texts.Length; i++)
        {
            var cell = new Rect(position.X + (i % columns) * (width + spacing), position.Y + (i / columns) * (height + spacing), width, height);
            // Cells are drawn with the old selection; the highlight moves in the next pass, once
            // the caller passes the result back.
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
            // Where controls overlap, the one drawn last overwrites the id and alone gets the
            // click.
            _pressedId = id;
            _pressTaken = true;
        }
        // _pressedId lasts until the release, so sliding off the control drops the held look and
        // sliding back restores it.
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
