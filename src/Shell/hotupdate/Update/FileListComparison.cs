using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Framework.Resources;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// A fetched file list compared with the game folder, on worker threads while the main thread keeps drawing: the
/// list is parsed whole and each listed file's MD5 is computed (a few files at a time) and compared without regard to
/// case. Nothing is written.
/// The main thread polls <see cref="IsDone"/>, then reads the outcome. A missing or unreadable local file counts as
/// changed (an unreadable one is logged).
/// </summary>
public sealed class FileListComparison : IDisposable
{
    private const int BufferSize = 1 << 20;

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _work;

    private FileListComparison(byte[] listBytes, string gameFolder, string cdnFolder, string stamp) =>
        _work = Task.Run(() => Compare(listBytes, gameFolder, cdnFolder, stamp), _cancel.Token);

    /// <param name="cdnFolder">The game folder on the CDN, ending in "/"; <paramref name="stamp"/> goes after "?v=" of every file.</param>
    public static FileListComparison Start(byte[] listBytes, string gameFolder, string cdnFolder, string stamp) =>
        new(listBytes, gameFolder, cdnFolder, stamp);

    public bool IsDone => _work.IsCompleted;

    /// <summary>Why the list cannot be used (a bad line), or null.</summary>
    public string? Error { get; private set; }

    public FileList? List { get; private set; }

    /// <summary>The listed files whose local copy is missing or differs, in list order.</summary>
    public IReadOnlyList<UpdateFile> Changed { get; private set; } = [];

    /// <summary>Stops the work; files not reached yet are left unhashed.</summary>
    public void Dispose() => _cancel.Cancel();

    private void Compare(byte[] listBytes, string gameFolder, string cdnFolder, string stamp)
    {
        if (!FileList.TryParse(Encoding.UTF8.GetString(listBytes).TrimStart('\uFEFF'), FileListKind.Cdn, out var list, out var error))
        {
            Error = error;
            return;
        }
        var files = list.Entries.Select(e =>
        {
            SafeRelativePath.TryJoin(gameFolder, e.Name, out var local, out _);
            return new UpdateFile(e, local, cdnFolder + e.Name + "?v=" + stamp);
        }).ToArray();
        var changed = new bool[files.Length];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4), CancellationToken = _cancel.Token };
        Parallel.For(0, files.Length, options, i =>
        {
            var file = files[i];
            changed[i] = !string.Equals(Digest(file.LocalPath), file.Entry.Md5, StringComparison.OrdinalIgnoreCase);
        });
        Changed = files.Where((_, i) => changed[i]).ToArray();
        List = list;
    }

    /// <summary>The lowercase hexadecimal MD5 of the file, or null when it is missing or cannot be read.</summary>
    private static string? Digest(string path)
    {
        if (!File.Exists(path)) return null;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 0, FileOptions.SequentialScan);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int read;
            while ((read = stream.Read(buffer, 0, BufferSize)) > 0) md5.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(md5.GetHashAndReset());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read \"{path}\", it counts as changed: {e.Message}");
            return null;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
