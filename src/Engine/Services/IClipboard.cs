namespace scenelib;

/// <summary>Where copied text goes and pasted text comes from; tests put in a fake.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard, or the empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
