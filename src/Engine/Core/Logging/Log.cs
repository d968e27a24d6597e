namespace scenelib;

/// <summary>The engine log: one thread-safe entry point that fans out to the registered sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    /// <summary>While false, lines are dropped before they reach any sink. On from the start; the boot switches it on again.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an exception after an optional note on where it was caught: with its stack where the sink keeps stack
    /// traces, as its type and message elsewhere.
    /// </summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var prefix = context == null ? "" : context + ": ";
        Write(LogLevel.Error, prefix + exception.GetType().Name + ": " + exception.Message, prefix + exception);
    }

    /// <summary>Logs one error line; sinks that keep stack traces also get the exception that caused it, whole.</summary>
    public static void Error(string message, Exception cause) => Write(LogLevel.Error, message, message + Environment.NewLine + cause);

    public static void Write(LogLevel level, string message) => Write(level, message, message);

    private static void Write(LogLevel level, string line, string withStack)
    {
        if (!Enabled) return;
        var now = DateTime.Now;
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(now, level, sink.KeepsStackTraces ? withStack : line); }
                catch { /* a failing sink must not take the caller down with it */ }
            }
        }
    }
}
