namespace scenelib;

/// <summary>Receives every log line. Sinks are called under the log's lock, one line at a time.</summary>
public interface ILogSink
{
    void Write(DateTime time, LogLevel level, string message);

    /// <summary>Whether errors reach this sink with the stack trace of their exception, or as one line without it.</summary>
    bool KeepsStackTraces => true;
}
