using System.Text;

namespace Bundler;

/// <summary>
/// Checks a language table the way the app reads it: entries of <c>"key","value"</c>, each ended by a double quote and
/// CR LF. The app skips what does not read as an entry without a word (a file with LF line ends reads as empty, a
/// blank line glues itself to the next key), so the build says so instead.
/// </summary>
public static class LanguageTableCheck
{
    private const string EntryEnd = "\"\r\n";
    private const string Separator = "\",\"";

    /// <summary>Whether a file is a language table: packaged under "language/", or in game 0's bundles under "main/language/".</summary>
    public static bool IsTable(int? gameId, string relativePath)
    {
        var path = relativePath.Replace('\\', '/');
        if (!path.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) return false;
        return gameId switch
        {
            null => path.StartsWith("language/", StringComparison.Ordinal),
            0 => path.StartsWith("bundles/main/language/", StringComparison.OrdinalIgnoreCase),
            _ => false,
        };
    }

    public static void Check(string path, byte[] bytes, ContentProblems problems)
    {
        var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        if (text.Contains('\n') && !text.Contains("\r\n", StringComparison.Ordinal))
        {
            problems.Add(path, "a language table's entries end in CR LF (Windows line ends); with LF alone it reads as empty");
            return;
        }
        var keys = new Dictionary<string, int>(StringComparer.Ordinal);
        int line = 1;
        var entries = text.Split(EntryEnd);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var where = $"{path}:{line}";
            line += Count(entry, "\r\n") + 1;
            if (entry.Length == 0 || entry == "\"") continue;
            var parts = entry.Split(Separator);
            if (!entry.StartsWith('"') || parts.Length != 2)
            {
                problems.Add(where, "not an entry of the form \"key\",\"value\" ended by CR LF (a blank line, a missing quote or a second \",\"), so it is skipped");
                continue;
            }
            // The last entry needs no line end, but one of another kind would stay in its value.
            if (i == entries.Length - 1 && !entry.EndsWith('"'))
                problems.Add(where, "the last entry does not end in its closing quote, so what follows it (an LF alone?) stays in its value");
            var key = parts[0].Replace("\"", "");
            if (!keys.TryAdd(key, line)) problems.Add(where, $"the key \"{key}\" is given again (the first one wins)");
        }
    }

    private static int Count(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
