using System.Text;

namespace scenelib;

/// <summary>
/// Appends log lines to a file readable only by its owner, flushed line by line so a crash keeps what came before
/// it. The previous run's file is kept beside it with "-prev" added to its name.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        PrivateFiles.CreateFolder(folder);
        if (File.Exists(Path)) File.Move(Path, PreviousRunPath(Path), overwrite: true);
        var stream = PrivateFiles.CreateNew(Path, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>"logs/shellgame.log" under the per-user data root.</summary>
    public static string DefaultPath => System.IO.Path.Combine(Application.PersistentDataPath, "logs", "shellgame.log");

    public string Path { get; }

    public static string PreviousRunPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));

    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = LogLineFormat.Format(time, level, message);
        lock (_gate)
        {
            if (!_disposed) _writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }
    }
}
