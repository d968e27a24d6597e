using System.Buffers;
using System.Globalization;
using System.Text;

namespace scenelib;

/// <summary>
/// How the console and file sinks lay out one log line. Control characters of the message are written as escapes
/// (\r, \n, \t, \0, \xHH, \u2028), so one log call is one line and no text can start a line that looks like another entry.
/// </summary>
internal static class LogLineFormat
{
    public static string Format(DateTime time, LogLevel level, string message) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Tag(level) + "] " + Escape(message);

    public static string Escape(string message)
    {
        var first = IndexOfControl(message);
        if (first < 0) return message;
        var text = new StringBuilder(message.Length + 16);
        text.Append(message, 0, first);
        for (var i = first; i < message.Length; i++)
        {
            var c = message[i];
            switch (c)
            {
                case '\r': text.Append("\\r"); break;
                case '\n': text.Append("\\n"); break;
                case '\t': text.Append("\\t"); break;
                case '\0': text.Append("\\0"); break;
                case '\u2028' or '\u2029': text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
                default:
                    if (char.IsControl(c)) text.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else text.Append(c);
                    break;
            }
        }
        return text.ToString();
    }

    /// <summary>C0 and C1 controls, DEL, and the Unicode line and paragraph separators some viewers break lines at.</summary>
    private static readonly SearchValues<char> Controls = SearchValues.Create(
        [.. Enumerable.Range(0, 0xa0).Select(c => (char)c).Where(char.IsControl), '\u2028', '\u2029']);

    private static int IndexOfControl(string message) => message.AsSpan().IndexOfAny(Controls);

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
