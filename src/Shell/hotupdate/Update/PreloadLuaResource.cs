using System.Collections;
using System.Globalization;
using System.Text;
using Framework.Resources;
using Framework.GameCore.Utils;
using scenelib;
using ScriptHost;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The second task of a preload: copies the packaged files into the data root on the first run after an install or an
/// application update, brings the game's folder in step with the CDN's file list, then opens the game's bundle store.
/// Nothing local is touched until the whole list has been read (and, with a key configured, its signature checked).
/// Changed files download into the game's staging folder and are checked by MD5 and size; only when every one has
/// arrived does the commit journal go to disk and the files get renamed into place and the local list replaced, so a
/// failed update leaves the old set whole and a killed commit is finished at the next start. Main thread, except
/// <see cref="OnThreadStatus"/>.
/// </summary>
public partial class PreloadLuaResource : ResourceBase
{
    public const string AppVersionKey = "root/CRT_APP_VERSION";

    /// <summary>In the data root: written with the application version once an extraction has copied every file.</summary>
    public const string ExtractionMarker = "extraction-done.txt";

    /// <summary>What the marker adds to the version when that version's extraction failed a copy.</summary>
    private const string CopiesFailed = " copies failed";

    private readonly Preload _owner;
    private readonly FrameBudget _budget = new(FrameBudget.Default);
    private readonly List<Routine> _routines = new();

    // Written on the downloader's thread, read on the main thread.
    private readonly object _lock = new();
    private ThreadNotiData? _lastProgress;
    private bool _progressChanged;
    private readonly Queue<ThreadNotiData> _fileNotices = new();

    private float _extractRate;
    private bool _hasExtRate;
    private readonly float _extCostRate = 1;
    private bool _downloadFinished;
    private string _actualCDNPath = "";
    private bool _agreeUpdate;
    private bool _declined;
    private ThreadLoadManager? _threadLoadManager;
    private int _prevSleepTimeout;
    private int _updateCurrentIndex;
    private int _updateTotalIndex;
    private GameResources? _currentRes;
    private StagingFolder? _staging;
    private Task? _commit;
    private FileListComparison? _comparison;
    private bool _finishing;
    private bool _disposed;

    public PreloadLuaResource(Preload owner) => _owner = owner;

    /// <summary>The preload host.</summary>
    public PreloadHandler? Handler => _owner.Host;

    /// <summary>True when the last run ended in a failed update (the game goes on with the files it had).</summary>
    public bool UpdateFailed { get; private set; }

    private string GameFolder => LuaGlobal.DataPath + _owner.GameId.ToString(CultureInfo.InvariantCulture) + "/";

    public override void Initialize()
    {
        _downloadFinished = false;
        _agreeUpdate = false;
        _prevSleepTimeout = Screen.SleepTimeout;
        // Checked before anything is added to the host, so a preload without a version leaves nothing behind.
        if (_owner.CdnRoot is "" or "/" || _owner.ResourceVersion.Length == 0) throw new InvalidOperationException("CDN地址，或资源牌本号未设置");
        var host = Handler ?? throw new InvalidOperationException("the preload has no host");
        _currentRes = host.SceneObject.AddComponent<GameResources>();
        _threadLoadManager = host.SceneObject.AddComponent<ThreadLoadManager>();
        _threadLoadManager.InactivityTimeout = HotUpdateSettings.InactivityTimeout;
        _actualCDNPath = _owner.GameCdnFolder();
        _staging = new StagingFolder(GameFolder);
        if (RecoverCutShortCommits() is { } unfinished)
        {
            Log.Error(unfinished);
            IOError(unfinished);
            return;
        }
        CheckExtractResource();
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
    }

    /// <summary>The user agreed to download (or nothing needs consent).</summary>
    public void AgreeDownload() => _agreeUpdate = true;

    /// <summary>The user declined this run's update: the game starts on a whole local set, or the task fails.</summary>
    public void DeclineDownload() => _declined = !_agreeUpdate;

    public override void Dispose()
    {
        _disposed = true;
        foreach (var routine in _routines) routine.Stop();
        _routines.Clear();
        _comparison?.Dispose();
        StopDownloader();
        // A commit under way runs to its end: until then the folder is still this update's.
        try { _commit?.Wait(); }
        catch (AggregateException) { }
        _staging?.Release(this);
        // A store that never made it into the registry would stay on the host for good.
        if (_currentRes != null && !ReferenceEquals(GameResourceManager.GetResource(_owner.GameId), _currentRes)) _currentRes.Dispose();
        _currentRes = null;
        base.Dispose();
    }

    /// <summary>The downloader's notices, on its thread.</summary>
    public void OnThreadStatus(ThreadNotiData data)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (data.evName == ThreadNotiData.Progress)
            {
                _lastProgress = data;
                _progressChanged = true;
            }
            else if (data.evName is ThreadNotiData.Complete or ThreadNotiData.Failed)
            {
                _fileNotices.Enqueue(data);
            }
        }
    }

    private void StartRoutine(IEnumerator body)
    {
        if (_disposed || Handler == null) return;
        _routines.RemoveAll(r => r.IsDone);
        _routines.Add(Handler.StartRoutine(body));
    }

    /// <summary>
    /// Finishes every commit a kill cut short before anything reads the folders: game 0's update sees to every game's
    /// folder, since its extraction may write into each; a sub-game's to its own. The reason when one cannot be finished.
    /// </summary>
    private string? RecoverCutShortCommits()
    {
        var folders = new List<string> { GameFolder };
        if (_owner.GameId == 0 && Directory.Exists(LuaGlobal.DataPath))
            folders.AddRange(Directory.GetDirectories(LuaGlobal.DataPath).Where(d => int.TryParse(Path.GetFileName(d), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != 0));
        foreach (var folder in folders)
            if (new StagingFolder(folder).Recover() is { } error) return error;
        return null;
    }

    private void CheckExtractResource()
    {
        var appVersion = Application.Version;
        bool versionChanged = GameCookie.GetKeyAsString(AppVersionKey, "") != appVersion;
        // Stored before anything is copied; the marker below is what says an extraction ran to its end.
        GameCookie.SetKeyAsString(AppVersionKey, appVersion, true);
        var data = LuaGlobal.DataPath;
        var marker = ReadMarker(data + ExtractionMarker);
        bool extracted = Directory.Exists(data) && Directory.Exists(data + "0/lua/") && File.Exists(data + "0/" + FileList.FileName)
                         && marker == appVersion;
        if (!versionChanged && extracted)
        {
            ProgressUpdate();
            Log.Info("文件已经解压过了，自己可添加检查文件列表逻辑");
            StartUpdate();
        }
        else
        {
            // An extraction of this version that failed a copy is finished by copying what it left out; one cut short (no
            // marker for this version) may have left any folder half old, and runs again in full.
            StartRoutine(OnExtractResource(data, appVersion, resume: !versionChanged && marker == appVersion + CopiesFailed));
        }
    }

    private static string? ReadMarker(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private IEnumerator OnExtractResource(string data, string appVersion, bool resume)
    {
        var extractor = new PackagedFileExtractor(LuaGlobal.SteamingBundleRootPath, data, Application.Platform == RuntimePlatform.Android,
            resume, ProcessExtractRate, _budget);
        yield return extractor.Run();
        if (extractor.FailedFiles > 0)
        {
            Log.Warning($"{extractor.FailedFiles} packaged files could not be extracted: the next start copies them again");
            RecordExtraction(data, appVersion + CopiesFailed);
        }
        else
        {
            RecordExtraction(data, appVersion);
        }
        yield return null;
        StartUpdate();
    }

    private static void RecordExtraction(string data, string state)
    {
        try
        {
            Directory.CreateDirectory(data);
            AtomicFile.WriteAllBytes(data + ExtractionMarker, Encoding.UTF8.GetBytes(state));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot record the finished extraction: {e.Message}");
        }
    }

    private void StartUpdate()
    {
        StartRoutine(OnUpdateRateStatistics());
        StartRoutine(OnUpdateResource());
    }

    private void ProcessExtractRate(float rate)
    {
        _hasExtRate = true;
        _extractRate = rate;
        Progress(rate * _extCostRate, new DownloadTag { isExtract = true, rate = _extCostRate * _extractRate, speed = "", crtSize = -1 });
    }

    /// <summary>At every fixed step until the update ends, the newest progress of the file being downloaded.</summary>
    private IEnumerator OnUpdateRateStatistics()
    {
        var step = new WaitForFixedStep();
        while (!_downloadFinished)
        {
            yield return step;
            ThreadNotiData? last;
            lock (_lock)
            {
                last = _progressChanged ? _lastProgress : null;
                _progressChanged = false;
            }
            if (last != null && !_downloadFinished)
                ProgressSingleRate(new DownloadTag { rate = last.rate, speed = last.speedDesc ?? "", crtSize = last.crtSize });
        }
    }

    private IEnumerator OnUpdateResource()
    {
        Log.Info("OnUpdateResource");
        Log.Info("下载文件的地址:" + _actualCDNPath);
        var stamp = CdnStamp.Now();
        var listUrl = _actualCDNPath + FileList.FileName + "?v=" + stamp;
        Log.Info("LoadUpdate---->>>" + listUrl);

        using var listRequest = NewRequest(listUrl);
        yield return listRequest.SendWebRequest();
        if (listRequest.IsNetworkError || listRequest.IsHttpError)
        {
            OnUpdateFailed("", listRequest.Error ?? "the file list could not be fetched");
            yield break;
        }
        var listBytes = listRequest.DownloadHandler!.Data;

        if (HotUpdateSettings.FileListPublicKeyPem is { } publicKey)
        {
            using var signatureRequest = NewRequest(_actualCDNPath + scenelib.FileListSignature.FileName + "?v=" + stamp);
            yield return signatureRequest.SendWebRequest();
            var refusal = SignatureRefusal(listBytes, signatureRequest, publicKey, _owner.ResourceVersion, _owner.GameId);
            if (refusal != null)
            {
                OnUpdateFailed("", refusal);
                yield break;
            }
        }

        var gameFolder = GameFolder;
        _comparison = FileListComparison.Start(listBytes, gameFolder, _actualCDNPath, stamp);
        while (!_comparison.IsDone) yield return null;
        var comparison = _comparison;
        _comparison = null;
        if (comparison.Error != null || comparison.List == null)
        {
            OnUpdateFailed("", "the file list is bad, nothing was changed: " + comparison.Error);
            yield break;
        }
        var list = comparison.List;
        var changed = comparison.Changed;

        long total = changed.Sum(f => f.Entry.Size);
        _updateCurrentIndex = 0;
        _updateTotalIndex = changed.Count;
        if (total == 0)
        {
            Log.Info("跟CDN一样不需要更新");
            _agreeUpdate = true;
        }
        bool asked = false;
        var endOfFrame = new WaitForEndOfFrame();
        while (!_agreeUpdate)
        {
            if (_declined)
            {
                OnUpdateDeclined();
                yield break;
            }
            if (!asked)
            {
                asked = true;
                DispatchEvent(new Resources.Events.ResourceEvent(Resources.Events.ResourceEvent.DOWNLOAD_REQUEST, -1, -1) { totalDownloadSize = total });
                continue;
            }
            yield return endOfFrame;
        }

        // One update at a time stages into a game's folder; another one of this process goes first.
        while (!_staging!.TryClaim(this)) yield return null;
        IReadOnlyList<CommitMove> moves = [];
        if (changed.Count > 0)
        {
            var downloads = new StagedDownloads(changed, _staging, _threadLoadManager!, OnThreadStatus);
            while (downloads.Failure == null && !downloads.AllStaged)
            {
                _budget.Restart();
                downloads.QueueMore(_budget);
                yield return null;
                foreach (var notice in TakeFileNotices())
                {
                    if (downloads.OnNotice(notice))
                    {
                        _updateCurrentIndex++;
                        lock (_lock) _lastProgress = null;
                        ProgressUpdate();
                    }
                }
            }
            if (downloads.Failure is { } failed)
            {
                StopDownloader();
                _staging.Empty();
                OnUpdateFailed(failed.Url, failed.Reason);
                yield break;
            }
            moves = downloads.Moves;
        }

        if (moves.Count > 0 || !IsLocalList(listBytes))
        {
            // On a worker: thousands of folder checks and renames, and flushes to disk, would stall frames.
            var staging = _staging;
            var beginning = Task.Run(() => BeginCommit(staging, moves, listBytes));
            _commit = beginning;
            while (!beginning.IsCompleted) yield return null;
            var (journal, refusal) = beginning.Result;
            if (journal == null)
            {
                _staging.Empty();
                OnUpdateFailed(FileList.FileName, refusal!);
                yield break;
            }
            // From here on the commit finishes, in this run or at the next start.
            var fault = CommitFault.FromEnvironment();
            var applying = Task.Run(() => journal.Apply(fault));
            _commit = applying;
            while (!applying.IsCompleted) yield return null;
            if (applying.Exception?.InnerException is { } notApplied)
            {
                var error = $"the update of game {_owner.GameId} could not be put in place ({notApplied.Message}); it is finished when the game is next updated";
                Log.Error("更新失败!>" + FileList.FileName + " (" + error + ")");
                IOError(error);
                yield break;
            }
        }
        _staging.Empty();
        _staging.Release(this);
        SetCrcTable(list);
        yield return endOfFrame;
        _downloadFinished = true;
        Log.Info("更新完成!!");
        Progress(1, new DownloadTag { rate = 1, crtSize = -1, speed = "" });
        yield return endOfFrame;
        OnResourceInited();
    }

    /// <summary>Readies the targets and writes the journal: the journal, or why the commit cannot begin (nothing has changed then).</summary>
    private static (CommitJournal? Journal, string? Refusal) BeginCommit(StagingFolder staging, IReadOnlyList<CommitMove> moves, byte[] list)
    {
        if (PrepareTargets(staging, moves) is { } refusal) return (null, refusal);
        try { return (CommitJournal.Write(staging, moves, list), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, "the commit journal cannot be written: " + e.Message); }
    }

    /// <summary>
    /// Makes the folders of every target and refuses a target that is a folder here, so the renames after the journal
    /// have nothing left to fail on but the disk itself. Why the commit cannot go ahead, or null.
    /// </summary>
    private static string? PrepareTargets(StagingFolder staging, IReadOnlyList<CommitMove> moves)
    {
        foreach (var move in moves)
        {
            var target = staging.Full(move.Target);
            try
            {
                if (Directory.Exists(target)) return $"\"{move.Target}\" is a folder in the game's folder";
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the folder of \"{move.Target}\" cannot be made: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>Whether the local list already holds exactly these bytes.</summary>
    private bool IsLocalList(byte[] list)
    {
        try
        {
            var path = GameFolder + FileList.FileName;
            return File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(list);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static WebRequest NewRequest(string url) =>
        new(url, "GET", new DownloadHandlerBuffer()) { Timeout = Math.Max(1, (int)Math.Ceiling(HotUpdateSettings.InactivityTimeout.TotalSeconds)) };

    /// <summary>Why the list may not be used under the configured key, or null when its signature holds.</summary>
    private static string? SignatureRefusal(byte[] list, WebRequest signature, string publicKey, string resourceVersion, int gameID)
    {
        if (signature.IsNetworkError || signature.IsHttpError) return "the file list is unsigned (" + signature.Error + ")";
        return scenelib.FileListSignature.Refusal(list, signature.DownloadHandler!.Data, publicKey, resourceVersion, gameID);
    }

    private List<ThreadNotiData> TakeFileNotices()
    {
        lock (_lock)
        {
            var notices = _fileNotices.ToList();
            _fileNotices.Clear();
            return notices;
        }
    }

    /// <summary>Progress after a file: the share of changed files done.</summary>
    private void ProgressUpdate()
    {
        float rate = 0;
        if (_updateTotalIndex >= 1) rate = (float)_updateCurrentIndex / _updateTotalIndex;
        if (_hasExtRate) rate = _extCostRate + rate * (1 - _extCostRate);
        Progress(rate);
    }

    /// <summary>Progress within the file being downloaded.</summary>
    private void ProgressSingleRate(DownloadTag tag)
    {
        if (_updateTotalIndex < 1) return;
        float rate = (tag.rate + _updateCurrentIndex) / _updateTotalIndex;
        if (_hasExtRate) rate = _extCostRate + rate * (1 - _extCostRate);
        Progress(rate, tag);
    }

    /// <summary>
    /// The update could not be completed: the old files stay as they were, and the game goes on with them at once;
    /// the notice only informs.
    /// </summary>
    private void OnUpdateFailed(string item, string reason)
    {
        Log.Error("更新失败!>" + item + (reason.Length > 0 ? " (" + reason + ")" : ""));
        UpdateFailed = true;
        _downloadFinished = true;
        _staging?.Release(this);
        SetCrcTable(LocalList());
        _owner.Inform(PreloadTexts.UpdateFailed, PreloadTexts.Ok, null);
        OnResourceInited();
    }

    /// <summary>The update was declined: a whole local set starts as after a failed update; without one the task fails.</summary>
    private void OnUpdateDeclined()
    {
        _downloadFinished = true;
        var local = LocalList();
        if (!IsWhole(local))
        {
            Log.Warning($"The update of game {_owner.GameId} was declined, and the game has no whole set of files to start on");
            IOError(PreloadTexts.UpdateDeclined);
            return;
        }
        Log.Warning($"The update of game {_owner.GameId} was declined: it starts on the files it has");
        SetCrcTable(local);
        OnResourceInited();
    }

    /// <summary>Every file the local list names is there at its listed size (the store checks their CRCs as it opens them).</summary>
    private bool IsWhole(FileList list)
    {
        if (list.Entries.Count == 0) return false;
        foreach (var entry in list.Entries)
        {
            var file = new FileInfo(GameFolder + entry.Name);
            if (!file.Exists || (entry.Size >= 0 && file.Length != entry.Size)) return false;
        }
        return true;
    }

    /// <summary>The local file list, which describes the files in the game folder; an empty list when there is none or it is bad.</summary>
    private FileList LocalList()
    {
        var path = GameFolder + FileList.FileName;
        try
        {
            if (File.Exists(path) && FileList.TryParse(File.ReadAllText(path), FileListKind.Cdn, out var list, out _)) return list;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read \"{path}\": {e.Message}");
        }
        FileList.TryParse("", FileListKind.Cdn, out var empty, out _);
        return empty;
    }

    private void SetCrcTable(FileList list)
    {
        if (_currentRes == null) return;
        _currentRes.crcInfos = list.Entries.ToDictionary(e => e.Name, e => e.Crc, StringComparer.Ordinal);
    }

    private void OnResourceInited()
    {
        if (_disposed || _finishing || _currentRes == null) return;
        _finishing = true;
        Screen.SleepTimeout = _prevSleepTimeout;
        var id = _owner.GameId;
        GameResourceManager.Replace(id, _currentRes);
        var manifest = LuaGlobal.ManifestName + id.ToString(CultureInfo.InvariantCulture);
        _currentRes.Initialize(manifest, id, loaded =>
        {
            if (_disposed) return;
            if (loaded) CompleteThisResource();
            else IOError($"the bundle manifest \"{manifest}\" of game {id} could not be loaded");
        });
    }

    /// <summary>Ends every transfer now: no job of this run runs or writes after this.</summary>
    private void StopDownloader()
    {
        var downloader = _threadLoadManager;
        _threadLoadManager = null;
        if (downloader == null) return;
        downloader.Abort();
        scenelib.Object.Destroy(downloader);
    }
}
