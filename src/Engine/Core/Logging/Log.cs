namespace scenelib;

/// <summary>The engine log: one thread-safe entry point that fans out to the registered sinks.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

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

    /// <summary>Logs an exception with its stack, after an optional note on where it was caught.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? exception.ToString() : context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        var now = DateTime.Now;
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(now, level, message); }
                catch { /* a failing sink must not take the caller down with it */ }
            }
        }
    }
}
