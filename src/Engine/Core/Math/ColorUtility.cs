using scenelib.TextLayout;

namespace scenelib;

/// <summary>Colours written as text.</summary>
public static class ColorUtility
{
    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name, as rich-text tags take them.</summary>
    public static bool TryParseHtmlString(string? text, out Color color)
    {
        color = default;
        if (text == null || !RichText.TryColor(text, out var parsed)) return false;
        color = parsed;
        return true;
    }
}
