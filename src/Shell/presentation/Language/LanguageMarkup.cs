using System.Globalization;
using System.Text.RegularExpressions;

namespace Framework.GameCore.Language;

/// <summary>
/// The bracket markup of language values as rich-text tags, and the renumbering of named placeholders ("{NAME}") to
/// composite-format ones ("{0}") in order of appearance.
/// </summary>
public static partial class LanguageMarkup
{
    public const string ManagerHighlight = "<color=#2E78C9FF>";
    public const string SingleHighlight = "<color=#ffe597FF>";

    /// <summary>Size tags stay within what the text renderer draws, whatever a table or a format argument asks for.</summary>
    public const int MaxTagSize = 300;

    [GeneratedRegex(@"\[\#(\w+)\]")]
    private static partial Regex ColorTag();

    [GeneratedRegex(@"\[\%(\w+)\]")]
    private static partial Regex SizeTag();

    [GeneratedRegex(@"\{(\w+)\}")]
    private static partial Regex Placeholder();

    public static Regex Placeholders => Placeholder();

    /// <summary>The fixed tags, then the colour tags; "[*]" becomes a bullet when <paramref name="bullets"/> is set.</summary>
    public static string Apply(string text, string highlight, bool bullets)
    {
        text = text.Replace("[#!]", highlight).Replace("[#]", "</color>").Replace("[%%]", "<size=24>").Replace("[%]", "</size>");
        if (bullets) text = text.Replace("[*]", "●");
        return ColorTag().Replace(text, "<color=#$1>");
    }

    /// <summary>
    /// Every size tag "[%N]" becomes the size of the first one: N percent of <paramref name="fontSize"/>, rounded half
    /// to even in double precision and kept within what the text renderer draws. A non-numeric N is a format error.
    /// </summary>
    public static string ApplySizes(string text, int fontSize)
    {
        var first = SizeTag().Match(text);
        if (!first.Success) return text;
        var percent = double.Parse(first.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        var size = (int)Math.Clamp(Math.Round(percent / 100 * fontSize, MidpointRounding.ToEven), 1, MaxTagSize);
        return SizeTag().Replace(text, "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">");
    }

    /// <summary>The value with each placeholder replaced by "{0}", "{1}", ... and the arguments formatted in.</summary>
    public static string Format(string value, object?[] args, MatchEvaluator renumber) =>
        string.Format(CultureInfo.InvariantCulture, Placeholder().Replace(value, renumber), args);
}
