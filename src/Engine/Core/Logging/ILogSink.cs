namespace scenelib;

/// <summary>Receives every log line. Sinks are called under the log's lock, one line at a time.</summary>
public interface ILogSink
{
    void Write(DateTime time, LogLevel level, string message);
}
