namespace scenelib.UI;

/// <summary>
/// Reads the editing keys of a frame. A held key repeats after half a second, twenty times a second, so holding
/// Backspace keeps deleting; Shift extends the selection; Control (or Command) with A, C, X or V selects all, copies,
/// cuts or pastes.
/// </summary>
internal sealed class EditKeys
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private static readonly (KeyCode Key, EditCommand Command)[] Repeating =
    [
        (KeyCode.Backspace, EditCommand.Backspace), (KeyCode.Delete, EditCommand.Delete),
        (KeyCode.LeftArrow, EditCommand.Left), (KeyCode.RightArrow, EditCommand.Right),
        (KeyCode.Home, EditCommand.Home), (KeyCode.End, EditCommand.End),
    ];

    private KeyCode _held;
    private float _nextRepeat;

    public static bool Shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    private static bool Control =>
        Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
        || Input.GetKey(KeyCode.LeftCommand) || Input.GetKey(KeyCode.RightCommand);

    /// <summary>The commands of this frame, in key order (several keys may go down in one frame).</summary>
    public void Read(List<EditCommand> commands)
    {
        commands.Clear();
        float now = Time.UnscaledTime;
        foreach (var (key, command) in Repeating)
        {
            if (Input.GetKeyDown(key))
            {
                commands.Add(command);
                _held = key;
                _nextRepeat = now + RepeatDelay;
            }
            else if (key == _held && Input.GetKey(key) && now >= _nextRepeat)
            {
                commands.Add(command);
                _nextRepeat = now + RepeatInterval;
            }
        }
        if (_held != KeyCode.None && !Input.GetKey(_held)) _held = KeyCode.None;
        if (!Control) return;
        if (Input.GetKeyDown(KeyCode.A)) commands.Add(EditCommand.SelectAll);
        if (Input.GetKeyDown(KeyCode.C)) commands.Add(EditCommand.Copy);
        if (Input.GetKeyDown(KeyCode.X)) commands.Add(EditCommand.Cut);
        if (Input.GetKeyDown(KeyCode.V)) commands.Add(EditCommand.Paste);
    }

    /// <summary>The printable characters typed this frame; line breaks, tabs and other control characters are dropped.</summary>
    public static string TypedText()
    {
        var typed = Input.InputString;
        if (typed.Length == 0 || Control) return "";
        foreach (var c in typed)
            if (char.IsControl(c)) return string.Concat(typed.Where(static c => !char.IsControl(c)));
        return typed;
    }
}
