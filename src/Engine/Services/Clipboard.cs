namespace scenelib;

/// <summary>The system clipboard, read and written as text. Main thread only.</summary>
public static class Clipboard
{
    private static IClipboard _source = new DesktopClipboard();

    /// <summary>The clipboard in use; tests replace it.</summary>
    public static IClipboard Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string Text
    {
        get => _source.GetText();
        set => _source.SetText(value ?? "");
    }
}
