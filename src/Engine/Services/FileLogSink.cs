using System.Text;
using System.Text.Unicode;

namespace scenelib;

/// <summary>
/// Appends log lines to a file readable only by its owner, flushed line by line so a crash keeps what came before
/// it. The file before it is kept beside it with "-prev" added to its name: the previous run's at the start, and the
/// full one whenever the file would grow past <see cref="SizeLimit"/>, so the log never takes more than twice that.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultSizeLimit = 10 << 20;
    private const string CutNote = " [line cut to fit the log file]";

    private readonly object _gate = new();
    private StreamWriter _writer;
    private long _size;
    private bool _disposed;

    public FileLogSink(string path, long sizeLimit = DefaultSizeLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sizeLimit, 1024);
        Path = System.IO.Path.GetFullPath(path);
        SizeLimit = sizeLimit;
        PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(Path)!);
        _writer = StartFile();
    }

    /// <summary>"logs/shellgame.log" under the per-user data root.</summary>
    public static string DefaultPath => System.IO.Path.Combine(Application.PersistentDataPath, "logs", "shellgame.log");

    public string Path { get; }

    /// <summary>The size in bytes past which the file is set aside as "-prev" and a new one begun.</summary>
    public long SizeLimit { get; }

    public static string PreviousRunPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!,
            System.IO.Path.GetFileNameWithoutExtension(path) + "-prev" + System.IO.Path.GetExtension(path));

    public void Write(DateTime time, LogLevel level, string message)
    {
        var line = LogLineFormat.Format(time, level, message);
        lock (_gate)
        {
            if (_disposed) return;
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (bytes > SizeLimit / 2) (line, bytes) = Cut(line);
            if (_size > 0 && _size + bytes > SizeLimit)
            {
                _writer.Dispose();
                _writer = StartFile();
                var note = LogLineFormat.Format(time, LogLevel.Info,
                    $"The log continues from \"{System.IO.Path.GetFileName(PreviousRunPath(Path))}\", which reached {SizeLimit} bytes");
                WriteLine(note, Encoding.UTF8.GetByteCount(note) + 1);
            }
            WriteLine(line, bytes);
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

    private StreamWriter StartFile()
    {
        if (File.Exists(Path)) File.Move(Path, PreviousRunPath(Path), overwrite: true);
        var stream = PrivateFiles.CreateNew(Path, FileShare.Read);
        _size = 0;
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void WriteLine(string line, int bytes)
    {
        _writer.WriteLine(line);
        _size += bytes;
    }

    /// <summary>
    /// The longest start of the line that takes half the limit with its note, cut between whole characters: a new file
    /// then always has room for the line that starts it.
    /// </summary>
    private (string Line, int Bytes) Cut(string line)
    {
        var room = new byte[SizeLimit / 2 - 1 - CutNote.Length];
        Utf8.FromUtf16(line, room, out var charsRead, out var written);
        var cut = line[..charsRead] + CutNote;
        return (cut, written + CutNote.Length + 1);
    }
}
