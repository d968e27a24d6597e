using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The changed files of an update, each downloaded into the staging folder under its number in the update and kept
/// there once its MD5 and size match the list. The downloader works through them one at a time in list order, and
/// fetches a file that fails again (a bounded number of times) before it goes on to the next. Once every file is
/// staged, <see cref="Moves"/> says what the commit puts in place; until then no target is touched. Main thread.
/// </summary>
internal sealed class StagedDownloads
{
    private readonly ThreadLoadManager _downloader;
    private readonly ThreadSyncEvent _receiver;
    private readonly StagingFolder _staging;
    private readonly IReadOnlyList<UpdateFile> _files;
    private readonly Dictionary<string, int> _byStagedPath = new(StringComparer.Ordinal);
    private readonly bool[] _staged;
    private int _stagedCount;
    private int _queued;

    public StagedDownloads(IReadOnlyList<UpdateFile> files, StagingFolder staging, ThreadLoadManager downloader, ThreadSyncEvent receiver)
    {
        _files = files;
        _staging = staging;
        _downloader = downloader;
        _receiver = receiver;
        _staged = new bool[files.Count];
        downloader.ClearAndStart();
        for (int i = 0; i < files.Count; i++) _byStagedPath[StagedPath(i)] = i;
    }

    /// <summary>Hands the downloader more of the files not queued yet, until the frame's budget is spent.</summary>
    public void QueueMore(FrameBudget budget)
    {
        while (_queued < _files.Count && !budget.IsSpent) Queue(_queued++);
    }

    public bool AllStaged => _stagedCount == _files.Count;

    /// <summary>The file that could not be fetched and why, once one has run out of attempts.</summary>
    public (string Url, string Reason)? Failure { get; private set; }

    /// <summary>Every staged file with the listed name it replaces, in list order.</summary>
    public IReadOnlyList<CommitMove> Moves => _files.Select((f, i) => new CommitMove(StagingFolder.StagedName(i), f.Entry.Name)).ToArray();

    /// <summary>Takes a "complete" or "failed" notice of the downloader; true when it staged one more file.</summary>
    public bool OnNotice(ThreadNotiData notice)
    {
        if (Failure != null || notice.evParam is not string path || !_byStagedPath.TryGetValue(path, out var i) || _staged[i]) return false;
        if (notice.evName == ThreadNotiData.Failed)
        {
            Failure = (_files[i].Url, notice.reason ?? "the download failed");
            return false;
        }
        _staged[i] = true;
        _stagedCount++;
        return true;
    }

    private string StagedPath(int index) => _staging.Full(StagingFolder.StagedName(index));

    private static string? Mismatch(UpdateFile file, long size, string md5)
    {
        if (size != file.Entry.Size) return $"{size} bytes arrived where the list says {file.Entry.Size}";
        if (!string.Equals(md5, file.Entry.Md5, StringComparison.OrdinalIgnoreCase)) return $"the MD5 {md5} differs from the listed {file.Entry.Md5}";
        return null;
    }

    private void Queue(int index)
    {
        var file = _files[index];
        var path = StagedPath(index);
        Log.Info("线程下载： url:" + file.Url + " file:" + path);
        _downloader.AddTask(new ThreadLoadTask(TaskType.Download, file.Url, path)
        {
            maxBytes = file.Entry.Size,
            check = (_, size, md5) => Mismatch(file, size, md5),
            retries = HotUpdateSettings.Retries,
        }, _receiver);
    }
}
