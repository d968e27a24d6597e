using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// Downloads files one at a time on a worker thread of its own, in the order they were queued, and reports each
/// file's progress, speed, completion (with the MD5 of what arrived) or failure to the receiver given with the job.
/// Notices arrive on other threads; none arrives once the component is destroyed. The worker starts at the
/// component's first start step, so jobs queued before then wait for it.
/// </summary>
public class ThreadLoadManager : ScriptBehaviour
{
    /// <summary>At most this often a "progress" notice for a file still arriving; its last one always comes.</summary>
    private static readonly TimeSpan ProgressInterval = TimeSpan.FromMilliseconds(50);

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    /// <summary>One lock for every downloader: receivers of two downloaders never run at once.</summary>
    private static readonly object _lockObject = new();
    private readonly Queue<ThreadLoadTask> _tasks = new();
    private readonly CancellationTokenSource _stopping = new();
    private ThreadSyncEvent? _callback;
    private ThreadSyncEvent? _syncEvent;
    private Thread? _thread;
    private volatile bool _isDispose;
    private volatile bool _working;
    private long _downloadSize;

    /// <summary>The clock the speed is measured with.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A transfer that receives nothing for this long fails.</summary>
    public TimeSpan InactivityTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>True while the worker thread runs.</summary>
    internal bool IsWorkerAlive => _working;

    /// <summary>Queues <paramref name="task"/> and makes <paramref name="callback"/> the receiver of every notice from now on. Any thread.</summary>
    public void AddTask(ThreadLoadTask task, ThreadSyncEvent callback)
    {
        ArgumentNullException.ThrowIfNull(task);
        lock (_lockObject)
        {
            if (_isDispose) return;
            _callback = callback;
            _tasks.Enqueue(task);
            // Every downloader's worker waits on the one lock: wake them all, so this one's is among them.
            Monitor.PulseAll(_lockObject);
        }
    }

    /// <summary>Starts a new count of the bytes received (<see cref="ThreadNotiData.crtSize"/>).</summary>
    public void ClearAndStart() => Interlocked.Exchange(ref _downloadSize, 0);

    /// <summary>Ends and forgets the worker: the running transfer is cancelled and the thread waited for, outside the lock.</summary>
    public void Abort()
    {
        Thread? thread;
        lock (_lockObject)
        {
            thread = _thread;
            _thread = null;
            _stopping.Cancel();
            Monitor.PulseAll(_lockObject);
        }
        if (thread == null || !thread.IsAlive || thread == Thread.CurrentThread) return;
        if (!thread.Join(StopWait)) Log.Warning("ThreadLoadManager: the download worker did not stop in time");
    }

    /// <summary>Hands a notice to the receiver, unless the component is gone; a receiver's error is logged.</summary>
    public void OnSyncEvent(ThreadNotiData data)
    {
        lock (_lockObject)
        {
            if (_isDispose || _callback == null) return;
            try { _callback(data); }
            catch (Exception e) { Log.Exception(e, "ThreadLoadManager receiver"); }
        }
    }

    protected override void Awake()
    {
        _syncEvent = OnSyncEvent;
        _thread = new Thread(Work) { IsBackground = true, Name = "ThreadLoadManager" };
    }

    protected override void Start()
    {
        lock (_lockObject)
            if (!_isDispose && _thread != null && (_thread.ThreadState & ThreadState.Unstarted) != 0)
            {
                _working = true;
                _thread.Start();
            }
    }

    protected override void OnDestroy()
    {
        lock (_lockObject)
        {
            _isDispose = true;
            _tasks.Clear();
        }
        Abort();
    }

    private void Work()
    {
        try { RunJobs(); }
        finally { _working = false; }
    }

    private void RunJobs()
    {
        while (true)
        {
            ThreadLoadTask task;
            lock (_lockObject)
            {
                while (!_isDispose && !_stopping.IsCancellationRequested && _tasks.Count == 0) Monitor.Wait(_lockObject);
                if (_isDispose || _stopping.IsCancellationRequested) return;
                task = _tasks.Dequeue();
            }
            try
            {
                switch (task.type)
                {
                    case TaskType.Download: OnDownloadFile(task); break;
                    case TaskType.Extract: OnExtractFile(); break;
                }
            }
            catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                Log.Error("ThreadLoadManager job failed: " + e.Message);
            }
        }
    }

    private void OnDownloadFile(ThreadLoadTask task)
    {
        if (task.items.Count < 2) throw new ArgumentException("a download needs a URL and a local path", nameof(task));
        string url = task.items[0]?.ToString() ?? throw new ArgumentException("the URL is missing", nameof(task));
        string path = task.items[1]?.ToString() ?? throw new ArgumentException("the local path is missing", nameof(task));

        // Tried again here, before the next job: files arrive in the order they were queued.
        for (int attempt = 0; ; attempt++)
        {
            var failure = TryDownload(task, url, path);
            if (failure == null) return;
            if (attempt >= task.retries)
            {
                var failed = Notice(ThreadNotiData.Failed, path, failure.Value.Received, null, failure.Value.Elapsed);
                failed.reason = failure.Value.Reason;
                _syncEvent!(failed);
                return;
            }
            Log.Warning($"Fetching {url} again ({attempt + 1} of {task.retries}): {failure.Value.Reason}");
        }
    }

    /// <summary>One transfer of the file; sends its progress and, when it arrives whole and right, its completion.</summary>
    private (string Reason, long Received, TimeSpan Elapsed)? TryDownload(ThreadLoadTask task, string url, string path)
    {
        long started = Clock.GetTimestamp();
        long lastNotice = started;
        long receivedNow = 0;
        var outcome = FileDownload.RunAsync(url, path, task.maxBytes, InactivityTimeout, (received, total) =>
        {
            receivedNow = received;
            long now = Clock.GetTimestamp();
            if (received == total || Clock.GetElapsedTime(lastNotice, now) < ProgressInterval) return;
            lastNotice = now;
            Notify(ThreadNotiData.Progress, null, received, total, Clock.GetElapsedTime(started, now));
        }, _stopping.Token).GetAwaiter().GetResult();

        var elapsed = Clock.GetElapsedTime(started);
        var failure = outcome.Failure ?? task.check?.Invoke(path, outcome.Bytes, outcome.Md5!);
        if (failure != null)
        {
            if (outcome.Failure == null) TryDelete(path);
            return (failure, receivedNow, elapsed);
        }
        Notify(ThreadNotiData.Progress, null, outcome.Bytes, outcome.Bytes, elapsed);
        long size = Interlocked.Add(ref _downloadSize, outcome.Bytes);
        var complete = Notice(ThreadNotiData.Complete, path, outcome.Bytes, outcome.Bytes, elapsed);
        complete.crtSize = size;
        complete.md5 = outcome.Md5;
        _syncEvent!(complete);
        return null;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Cannot remove \"{path}\": {e.Message}"); }
    }

    private void OnExtractFile() => _syncEvent!(new ThreadNotiData(ThreadNotiData.Complete, null));

    private void Notify(string name, object? param, long received, long? total, TimeSpan elapsed) =>
        _syncEvent!(Notice(name, param, received, total, elapsed));

    /// <summary>A notice on the current file; the rate is the whole percentage received, as a fraction.</summary>
    private ThreadNotiData Notice(string name, object? param, long received, long? total, TimeSpan elapsed) => new(name, param)
    {
        rate = total is > 0 ? (int)(received * 100 / total.Value) / 100f : total == 0 ? 1 : 0,
        speedDesc = TransferSpeed.Describe(received, elapsed),
        crtSize = Interlocked.Read(ref _downloadSize) + received,
    };
}
