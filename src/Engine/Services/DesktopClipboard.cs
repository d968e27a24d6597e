using Raylib_cs;

namespace scenelib;

/// <summary>
/// The desktop's clipboard while a window is open. Without a window (headless runs) the text stays in this process,
/// so copy and paste still work within the program.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private string _local = "";

    public string GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() ?? "" : _local;

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Raylib.IsWindowReady()) Raylib.SetClipboardText(text);
        else _local = text;
    }
}
