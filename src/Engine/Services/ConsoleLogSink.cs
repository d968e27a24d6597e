namespace scenelib;

/// <summary>
/// Writes info lines to standard output, warnings and errors to standard error; with <see cref="StackTraces"/> off,
/// an exception shows as one line (a log file beside it keeps the stack).
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly TextWriter _out;
    private readonly TextWriter _error;

    public ConsoleLogSink() : this(Console.Out, Console.Error) { }

    public ConsoleLogSink(TextWriter output, TextWriter error)
    {
        _out = output;
        _error = error;
    }

    public bool StackTraces { get; init; } = true;

    bool ILogSink.KeepsStackTraces => StackTraces;

    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = LogLineFormat.Format(time, level, message);
        lock (_gate) (level == LogLevel.Info ? _out : _error).WriteLine(line);
    }
}
