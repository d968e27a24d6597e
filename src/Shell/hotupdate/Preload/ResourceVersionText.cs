using System.Text.RegularExpressions;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The body of "res_version.txt". It becomes part of every CDN address of the update, so only a plain version
/// token is taken: letters, digits and "._-", 1 to 64 of them, never "..".
/// </summary>
public static partial class ResourceVersionText
{
    /// <summary>The version in <paramref name="body"/> (blanks, line breaks and a byte-order mark around it removed), or null.</summary>
    public static string? Accept(string? body)
    {
        var version = (body ?? "").Trim().Trim('\uFEFF').Trim();
        return Token().IsMatch(version) && !version.Contains("..", StringComparison.Ordinal) ? version : null;
    }

    [GeneratedRegex("^[0-9A-Za-z._-]{1,64}\\z")]
    private static partial Regex Token();
}
