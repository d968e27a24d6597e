using scenelib;

namespace Framework.GameCore.Language;

/// <summary>
/// Reads a language table: entries of <c>"key","value"</c>, each ended by a double quote and CR LF (the last needs no
/// line end). An entry that does not split into key and value is skipped; every double quote is dropped; the first
/// of two equal keys wins. A file with LF-only line ends is one entry that does not split, so it gives an empty table.
/// </summary>
public static class LanguageTable
{
    private static readonly string[] EntryEnd = ["\"\r\n"];
    private static readonly string[] KeyValueSeparator = ["\",\""];

    public static Dictionary<string, string> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in text.Split(EntryEnd, StringSplitOptions.None))
        {
            var parts = entry.Split(KeyValueSeparator, StringSplitOptions.None);
            if (parts.Length != 2) continue;
            var key = parts[0].Replace("\"", "");
            var value = parts[1].Replace("\"", "");
            if (!table.TryAdd(key, value)) Log.Error("存在键:" + key);
        }
        return table;
    }
}
