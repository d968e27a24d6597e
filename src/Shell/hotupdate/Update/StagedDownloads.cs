using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The changed files of an update, each downloaded to "&lt;name&gt;.part" beside its target and kept there once its MD5
/// and size match the list. The downloader works through them one at a time in list order; a file that fails is
/// fetched again a bounded number of times. Only when every file is staged are they put in place
/// (<see cref="TryCommit"/>); until then no target is touched. Main thread.
/// </summary>
internal sealed class StagedDownloads
{
    private readonly ThreadLoadManager _downloader;
    private readonly ThreadSyncEvent _receiver;
    private readonly IReadOnlyList<UpdateFile> _files;
    private readonly Dictionary<string, UpdateFile> _byPart = new(StringComparer.Ordinal);
    private readonly Dictionary<UpdateFile, int> _attempts = new();
    private readonly HashSet<UpdateFile> _staged = new();
    private int _queued;

    public StagedDownloads(IReadOnlyList<UpdateFile> files, ThreadLoadManager downloader, ThreadSyncEvent receiver)
    {
        _files = files;
        _downloader = downloader;
        _receiver = receiver;
        downloader.ClearAndStart();
        foreach (var file in files)
        {
            _byPart[AtomicFile.PartPath(file.LocalPath)] = file;
            _attempts[file] = 0;
        }
    }

    /// <summary>Hands the downloader more of the files not queued yet, until the frame's budget is spent.</summary>
    public void QueueMore(FrameBudget budget)
    {
        while (_queued < _files.Count && !budget.IsSpent) Queue(_files[_queued++]);
    }

    public bool AllStaged => _staged.Count == _files.Count;

    /// <summary>The file that could not be fetched and why, once one has run out of attempts.</summary>
    public (string Url, string Reason)? Failure { get; private set; }

    /// <summary>Takes a "complete" or "failed" notice of the downloader; true when it staged one more file.</summary>
    public bool OnNotice(ThreadNotiData notice)
    {
        if (Failure != null || notice.evParam is not string part || !_byPart.TryGetValue(part, out var file) || _staged.Contains(file)) return false;
        if (notice.evName == ThreadNotiData.Failed)
        {
            Retry(file, notice.reason ?? "the download failed");
            return false;
        }
        var mismatch = Mismatch(file, part, notice.md5);
        if (mismatch == null)
        {
            _staged.Add(file);
            return true;
        }
        AtomicFile.TryDeletePart(file.LocalPath);
        Retry(file, mismatch);
        return false;
    }

    /// <summary>Puts a staged file in place of its target.</summary>
    public bool TryCommit(UpdateFile file, out string error)
    {
        error = "";
        try
        {
            AtomicFile.Commit(file.LocalPath);
            _staged.Remove(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Removes every staged file that was not put in place; the targets stay as they were.</summary>
    public void DiscardStaged()
    {
        foreach (var file in _files)
            if (!AtomicFile.TryDeletePart(file.LocalPath)) Log.Warning($"Cannot remove \"{AtomicFile.PartPath(file.LocalPath)}\"");
        _staged.Clear();
    }

    private static string? Mismatch(UpdateFile file, string part, string? md5)
    {
        long size;
        try { size = new FileInfo(part).Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "the downloaded file cannot be read: " + e.Message; }
        if (size != file.Entry.Size) return $"{size} bytes arrived where the list says {file.Entry.Size}";
        if (!string.Equals(md5, file.Entry.Md5, StringComparison.OrdinalIgnoreCase)) return $"the MD5 {md5} differs from the listed {file.Entry.Md5}";
        return null;
    }

    private void Retry(UpdateFile file, string reason)
    {
        int attempt = ++_attempts[file];
        if (attempt > HotUpdateSettings.Retries)
        {
            Failure = (file.Url, reason);
            return;
        }
        Log.Warning($"Fetching {file.Entry.Name} again ({attempt} of {HotUpdateSettings.Retries}): {reason}");
        Queue(file);
    }

    private void Queue(UpdateFile file)
    {
        var part = AtomicFile.PartPath(file.LocalPath);
        Log.Info("线程下载： url:" + file.Url + " file:" + part);
        _downloader.AddTask(new ThreadLoadTask(TaskType.Download, file.Url, part) { maxBytes = file.Entry.Size }, _receiver);
    }
}
