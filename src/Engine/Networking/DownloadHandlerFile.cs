namespace scenelib;

/// <summary>
/// Writes the response body to a file under the per-user data root. The body goes to a part file beside the target,
/// which replaces the target only when the request succeeded, so a failed download never damages a file in place.
/// </summary>
public sealed class DownloadHandlerFile : DownloadHandler
{
    private string? _partPath;

    /// <param name="path">A path under <see cref="Application.PersistentDataPath"/>; a relative one is taken from there.</param>
    public DownloadHandlerFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var root = Path.GetFullPath(Application.PersistentDataPath);
        var full = Path.GetFullPath(path, root);
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || Path.EndsInDirectorySeparator(full))
            throw new ArgumentException($"download path \"{path}\" is not a file under the data root {root}", nameof(path));
        FilePath = full;
    }

    public string FilePath { get; }

    /// <summary>The body goes to disk, not memory: no buffer limit.</summary>
    private protected override long MaxBytes => long.MaxValue;

    internal override async Task ReceiveAsync(Stream body, CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _partPath = FilePath + ".part-" + Guid.NewGuid().ToString("N")[..8];
        await using var file = PrivateFiles.CreateNew(_partPath);
        await CopyLimitedAsync(body, file, cancel).ConfigureAwait(false);
    }

    private protected override string? Finish(bool succeeded)
    {
        if (_partPath == null) return null;
        try
        {
            if (succeeded) File.Move(_partPath, FilePath, overwrite: true);
            else File.Delete(_partPath);
            return null;
        }
        catch (IOException e)
        {
            TryDelete(_partPath);
            return $"could not write \"{FilePath}\": {e.Message}";
        }
        catch (UnauthorizedAccessException e)
        {
            TryDelete(_partPath);
            return $"could not write \"{FilePath}\": {e.Message}";
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
