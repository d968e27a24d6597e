using System.Buffers;
using System.Security.Cryptography;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The MD5s of local files, computed on worker threads (a few at a time) while the main thread keeps drawing; the
/// main thread polls <see cref="IsDone"/> and then reads <see cref="Results"/>. A missing file has no digest; an
/// unreadable one has none either (so it counts as changed) and is logged.
/// </summary>
public sealed class LocalFileDigests : IDisposable
{
    private const int BufferSize = 1 << 20;

    private readonly string[] _paths;
    private readonly string?[] _results;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task _work;

    private LocalFileDigests(string[] paths)
    {
        _paths = paths;
        _results = new string?[paths.Length];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 1, 4), CancellationToken = _cancel.Token };
        _work = Task.Run(() => Parallel.For(0, _paths.Length, options, i => _results[i] = Digest(_paths[i])), _cancel.Token);
    }

    public static LocalFileDigests Start(IEnumerable<string> paths) => new(paths.ToArray());

    public bool IsDone => _work.IsCompleted;

    /// <summary>Each path's MD5 in lowercase hexadecimal, or null; read once <see cref="IsDone"/>.</summary>
    public IReadOnlyList<string?> Results => IsDone ? _results : throw new InvalidOperationException("the digests are still being computed");

    /// <summary>Stops the work; files not reached yet are left unhashed.</summary>
    public void Dispose() => _cancel.Cancel();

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
