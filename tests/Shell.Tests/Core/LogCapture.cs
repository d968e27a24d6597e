using scenelib;

namespace Shell.Tests.Core;

/// <summary>Collects the engine log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink _sink = new();

    public LogCapture() => scenelib.Log.AddSink(_sink);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => _sink.Lines;

    public string[] Messages => _sink.Lines.Select(l => l.Message).ToArray();

    public void Dispose() => scenelib.Log.RemoveSink(_sink);
}
