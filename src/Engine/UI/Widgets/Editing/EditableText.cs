namespace scenelib.UI;

/// <summary>
/// A single line of text with a caret and a selection (from <see cref="Anchor"/> to <see cref="Caret"/>), edited the
/// way text boxes are. Positions are UTF-16 indices that never split a surrogate pair.
/// </summary>
internal sealed class EditableText
{
    private string _text = "";

    public string Text => _text;

    public int Caret { get; private set; }

    /// <summary>The fixed end of the selection; equal to <see cref="Caret"/> when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the text; the caret and selection are kept where they still fit.</summary>
    public void SetText(string text)
    {
        _text = text ?? "";
        Caret = Snap(Math.Min(Caret, _text.Length));
        Anchor = Snap(Math.Min(Anchor, _text.Length));
    }

    public void MoveTo(int index, bool extendSelection = false)
    {
        Caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!extendSelection) Anchor = Caret;
    }

    public void SelectAll()
    {
        Anchor = 0;
        Caret = _text.Length;
    }

    public void MoveLeft(bool extendSelection)
    {
        if (HasSelection && !extendSelection) { MoveTo(SelectionStart); return; }
        MoveTo(Previous(Caret), extendSelection);
    }

    public void MoveRight(bool extendSelection)
    {
        if (HasSelection && !extendSelection) { MoveTo(SelectionEnd); return; }
        MoveTo(Next(Caret), extendSelection);
    }

    public void Home(bool extendSelection) => MoveTo(0, extendSelection);

    public void End(bool extendSelection) => MoveTo(_text.Length, extendSelection);

    /// <summary>Replaces the selection (or inserts at the caret) with <paramref name="value"/>.</summary>
    public void Insert(string value)
    {
        int start = SelectionStart;
        _text = _text[..start] + value + _text[SelectionEnd..];
        Caret = Anchor = start + value.Length;
    }

    /// <summary>Deletes the selection, or the character before the caret. False when there was nothing to delete.</summary>
    public bool Backspace()
    {
        if (HasSelection) { Insert(""); return true; }
        if (Caret == 0) return false;
        Anchor = Previous(Caret);
        Insert("");
        return true;
    }

    /// <summary>Deletes the selection, or the character after the caret. False when there was nothing to delete.</summary>
    public bool Delete()
    {
        if (HasSelection) { Insert(""); return true; }
        if (Caret == _text.Length) return false;
        Anchor = Next(Caret);
        Insert("");
        return true;
    }

    private int Previous(int index) =>
        index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(_text[index - 2], _text[index - 1]) ? index - 2 : index - 1;

    private int Next(int index) =>
        index >= _text.Length ? _text.Length
        : index + 1 < _text.Length && char.IsSurrogatePair(_text[index], _text[index + 1]) ? index + 2 : index + 1;

    private int Snap(int index) =>
        index > 0 && index < _text.Length && char.IsSurrogatePair(_text[index - 1], _text[index]) ? index - 1 : index;
}
