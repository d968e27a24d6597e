using System.Globalization;

namespace scenelib;

/// <summary>How the console and file sinks lay out one log line.</summary>
internal static class LogLineFormat
{
    public static string Format(DateTime time, LogLevel level, string message) =>
        time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Tag(level) + "] " + message;

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
