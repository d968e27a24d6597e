namespace scenelib.UI;

/// <summary>The editing keys of a text box, as read from one frame's input.</summary>
internal enum EditCommand
{
    None,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    SelectAll,
    Copy,
    Cut,
    Paste,
}
