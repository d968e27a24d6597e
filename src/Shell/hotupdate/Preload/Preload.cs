using System.Diagnostics;
using System.Globalization;
using Framework.Events;
using Framework.GameCore.UI;
using Framework.Resources;
using Framework.Resources.Events;
using scenelib;
using ScriptHost;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// One preload of one game: fetches the resource version (game 0), brings the game's folder up to date and opens
/// its bundle store, through a chain of two tasks, driving a loading view and a consent dialog. Each preload keeps
/// its own game ID, CDN root, resource version and host from <see cref="Initialize"/>, so overlapping preloads never
/// touch each other's folders; the statics mirror the last one started, for the scripts. A run never strands the
/// player: game 0 is offered a retry (backing off in real time while the failure repeats), a sub-game that cannot
/// start ends with "ioError" and its loading view removed, so the screen behind it answers again. Main thread only.
/// </summary>
public class Preload : EventDispatcher
{
    private const string VersionFileName = "res_version.txt";

    private static bool _warnedPlainHttp;
    private static Preload? _handlerOwner;

    /// <summary>CDN root of the last preload started, ending in "/".</summary>
    public static string cdnPath = "";

    /// <summary>Resource version read from the CDN; kept across preloads.</summary>
    public static string resouceVersion = "";

    /// <summary>Game ID of the last preload started.</summary>
    public static int gameID;

    /// <summary>Host of the last preload started.</summary>
    public static PreloadHandler? handler;

    /// <summary>The resource-version fetch failed; <see cref="Reload"/> tries again.</summary>
    public bool isLoadFail;

    private ResManager? _resManager;
    private IPreloadUI? _loadUI;
    private IDownloadTip? _downloadTip;
    private Routine? _retry;
    private readonly RetryBackoff _backoff = new();

    /// <summary>The game this preload updates.</summary>
    public int GameId { get; private set; }

    /// <summary>The CDN root, ending in "/".</summary>
    public string CdnRoot { get; private set; } = "";

    /// <summary>The resource version this preload's update uses (fetched for game 0, taken over by sub-games).</summary>
    public string ResourceVersion { get; internal set; } = "";

    /// <summary>The host running this preload's routines.</summary>
    public PreloadHandler? Host { get; private set; }

    /// <summary>
    /// Starts the game once its run completes, before the listeners hear "complete" (a sub-game's scripts); when it
    /// throws, they hear "ioError" with <see cref="PreloadTexts.StartFailed"/> instead.
    /// </summary>
    internal Action? GameStart { get; set; }

    public void Initialize(string appName, string cdn, PreloadHandler? hdlr, IPreloadUI? loadUI, IDownloadTip? downloadTip)
    {
        LuaGlobal.appName = appName;
        var root = cdn.Length > 0 && cdn[^1] == '/' ? cdn : cdn + "/";
        WarnIfPlainHttp(root);
        GameId = gameID;
        CdnRoot = cdnPath = root;
        ResourceVersion = resouceVersion;
        Host = handler = hdlr;
        _handlerOwner = this;
        _loadUI = loadUI;
        _downloadTip = downloadTip;
        if (IsAlive(downloadTip)) downloadTip!.gameObject.SetActive(false);
        Reload();
    }

    /// <summary>Starts the run again from the version fetch with a new chain.</summary>
    public void Reload()
    {
        isLoadFail = false;
        StopRetry();
        DisposeResource();
        _resManager = new ResManager();
        _resManager.resources.Add(new PreloadResVersionResource(this));
        _resManager.resources.Add(new PreloadLuaResource(this));
        _resManager.AddEventListener(ResourceEvent.COMPLETE, OnComplete);
        _resManager.AddEventListener(ResourceEvent.IO_ERROR, OnIOError);
        _resManager.AddEventListener(ResourceEvent.RESOURCE_PROGRESS, OnPreloadProgress);
        _resManager.AddEventListener(ResourceEvent.SINGLE_COMPLETE, Forward);
        _resManager.AddEventListener(ResourceEvent.DOWNLOAD_REQUEST, OnCheckAgree);
        _resManager.Initialize();
    }

    public void AgreeDownload()
    {
        if (_loadUI is LoadUIProxy main && main != null) main.Resert();
        if (_resManager?.CurrentResource is PreloadLuaResource update) update.AgreeDownload();
    }

    public override void Dispose()
    {
        RemoveView();
        if (IsAlive(_downloadTip)) DestroyQuietly(_downloadTip!.gameObject);
        _downloadTip = null;
        StopRetry();
        DisposeResource();
        if (ReferenceEquals(_handlerOwner, this))
        {
            handler = null;
            _handlerOwner = null;
        }
        base.Dispose();
    }

    /// <summary>The size text of the consent dialog: "1.50 KB", "3.25 MB", "1.00 GB".</summary>
    public static string CountSize(long size)
    {
        var (value, unit) = size < 1048576 ? (size / 1024.0, "KB") : size < 1073741824 ? (size / 1048576.0, "MB") : (size / 1073741824.0, "GB");
        return value.ToString("F2", CultureInfo.InvariantCulture) + " " + unit;
    }

    /// <summary>The CDN folder of this preload's game: root, version, game ID, manifest name and game ID.</summary>
    internal string GameCdnFolder()
    {
        var id = GameId.ToString(CultureInfo.InvariantCulture);
        return CdnRoot + ResourceVersion + "/" + id + "/" + LuaGlobal.ManifestName + id + "/";
    }

    internal string VersionFileUrl() => CdnRoot + VersionFileName + "?v=" + CdnStamp.Now();

    /// <summary>
    /// Tells the player <paramref name="key"/> in a notice whose one button runs <paramref name="then"/>. Beta builds
    /// show no dialog (as for consent), and without a dialog there is nobody to tell: <paramref name="then"/> runs at once.
    /// </summary>
    internal void Inform(string key, string button, Action? then)
    {
        if (Global.isBeta || !IsAlive(_downloadTip)) then?.Invoke();
        else _downloadTip!.Notice(key, then, true, button);
    }

    /// <summary>The version fetch failed: say so and offer a retry.</summary>
    internal void OnVersionFetchFailed()
    {
        isLoadFail = true;
        OfferRetry(PreloadTexts.VersionUnavailable);
    }

    /// <summary>
    /// Offers a retry with <paramref name="key"/>. The retry runs no sooner than the back-off after this failure,
    /// measured on the monotonic clock: neither a dialog that confirms at once (beta builds, no dialog) nor a frame
    /// clock that races ahead (headless runs) can turn it into a flood.
    /// </summary>
    private void OfferRetry(string key)
    {
        var chain = _resManager;
        var wait = _backoff.Failed();
        var due = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        Log.Info($"Preload of game {GameId}: the next try waits {wait.TotalSeconds:0} s at least");
        Inform(key, PreloadTexts.Retry, () =>
        {
            if (Host == null || !ReferenceEquals(chain, _resManager)) return;
            StopRetry();
            _retry = Host.StartRoutine(ReloadAt(due, chain));
        });
    }

    private System.Collections.IEnumerator ReloadAt(long due, ResManager? chain)
    {
        if (Stopwatch.GetTimestamp() < due) yield return new WaitUntil(() => Stopwatch.GetTimestamp() >= due);
        _retry = null;
        if (ReferenceEquals(chain, _resManager)) Reload();
    }

    private void StopRetry()
    {
        _retry?.Stop();
        _retry = null;
    }

    /// <summary>
    /// The run is done: the game starts, then every listener hears "complete" (one that raises stops none after it),
    /// and the chain is disposed whatever they do.
    /// </summary>
    private void OnComplete(Event e)
    {
        var chain = _resManager;
        _backoff.Succeeded();
        try
        {
            if (TryStartGame()) DispatchEventToEach(e, error => ListenerFailed(e, error));
            else EndRun(new ResourceEvent(ResourceEvent.IO_ERROR, -1, -1, PreloadTexts.StartFailed));
        }
        finally
        {
            if (ReferenceEquals(chain, _resManager)) DisposeResource();
        }
    }

    private bool TryStartGame()
    {
        if (GameStart == null) return true;
        try
        {
            GameStart();
            return true;
        }
        catch (Exception error)
        {
            Log.Exception(error, $"Game {GameId} did not start");
            return false;
        }
    }

    /// <summary>
    /// A sub-game's run that cannot start its game: its loading view goes, so the screen behind answers again, a
    /// notice tells the player why (in every build: nothing waits on it), and the listeners hear
    /// <paramref name="failure"/>, whose Data is that reason's language key.
    /// </summary>
    private void EndRun(ResourceEvent failure)
    {
        Log.Warning($"Preload of game {GameId} ends without starting it: {failure.Data}");
        RemoveView();
        if (IsAlive(_downloadTip)) _downloadTip!.Notice((string)failure.Data!, null, true, PreloadTexts.Ok);
        DispatchEventToEach(failure, error => ListenerFailed(failure, error));
    }

    private void ListenerFailed(Event e, Exception error) =>
        Log.Exception(error, $"A \"{e.Type}\" listener of the preload of game {GameId} failed; the others still ran");

    private void Forward(Event e) => DispatchEvent(e);

    /// <summary>
    /// A task failed and the chain stopped. A sub-game's run ends there, and its listeners (the scripts) hear a reason
    /// they can show, the task's own words going to the log; game 0's listeners hear the task's words, and the player
    /// is offered a retry.
    /// </summary>
    private void OnIOError(Event e)
    {
        var chain = _resManager;
        var reason = PreloadTexts.IsReason(e.Data) ? (string)e.Data! : PreloadTexts.LoadFailed;
        if (!PreloadTexts.IsReason(e.Data)) Log.Error($"Preload of game {GameId} failed: {e.Data}");
        if (GameId != 0)
        {
            e.Data = reason;
            EndRun((ResourceEvent)e);
            return;
        }
        DispatchEventToEach(e, error => ListenerFailed(e, error));
        if (ReferenceEquals(chain, _resManager)) OfferRetry(reason);
    }

    private void OnPreloadProgress(Event e)
    {
        var progress = (ResourceEvent)e;
        if (progress.Data is not PreloadLuaResource.DownloadTag tag || !IsAlive(_loadUI)) return;
        tag.rate = progress.rate;
        _loadUI!.UpdateTag(tag);
    }

    /// <summary>Asks for consent; the answer holds for the chain that asked, and for no run started after it.</summary>
    private void OnCheckAgree(Event e)
    {
        var request = (ResourceEvent)e;
        if (IsAlive(_loadUI)) _loadUI!.SetTotal(request.totalDownloadSize);
        if (!IsAlive(_downloadTip))
        {
            AgreeDownload();
            return;
        }
        var chain = _resManager;
        _downloadTip!.SetInfo(CountSize(request.totalDownloadSize), () => Answer(chain, true), true, PreloadTexts.Update, () => Answer(chain, false));
    }

    private void Answer(ResManager? chain, bool agreed)
    {
        if (chain == null || !ReferenceEquals(chain, _resManager))
        {
            Log.Info($"Preload of game {GameId}: an answer to an earlier run's consent is ignored");
            return;
        }
        if (agreed) AgreeDownload();
        else if (chain.CurrentResource is PreloadLuaResource update) update.DeclineDownload();
    }

    private void DisposeResource()
    {
        if (_resManager == null) return;
        var chain = _resManager;
        _resManager = null;
        chain.RemoveEventListener(ResourceEvent.COMPLETE, OnComplete);
        chain.RemoveEventListener(ResourceEvent.IO_ERROR, OnIOError);
        chain.RemoveEventListener(ResourceEvent.RESOURCE_PROGRESS, OnPreloadProgress);
        chain.RemoveEventListener(ResourceEvent.SINGLE_COMPLETE, Forward);
        chain.RemoveEventListener(ResourceEvent.DOWNLOAD_REQUEST, OnCheckAgree);
        chain.Dispose();
    }

    /// <summary>Removes the loading view: a popup leaves the stack at once with its mask, anything else is destroyed.</summary>
    private void RemoveView()
    {
        if (_loadUI is PopUpPanel panel && panel != null) RemoveQuietly(panel);
        else if (IsAlive(_loadUI)) DestroyQuietly(_loadUI!.gameObject);
        _loadUI = null;
    }

    /// <summary>Views are engine components: one destroyed meanwhile counts as gone.</summary>
    private static bool IsAlive(object? view) => view is scenelib.Object o ? o != null : view != null;

    private static void RemoveQuietly(PopUpPanel panel)
    {
        try { panel.RemovePopUpDirect(); }
        catch (Exception e) { Log.Warning("Preload: removing a view failed: " + e.Message); }
    }

    private static void DestroyQuietly(SceneObject? target)
    {
        try { if (target != null) scenelib.Object.Destroy(target); }
        catch (Exception e) { Log.Warning("Preload: destroying a view failed: " + e.Message); }
    }

    private static void WarnIfPlainHttp(string root)
    {
        if (_warnedPlainHttp || !Uri.TryCreate(root, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || uri.IsLoopback) return;
        _warnedPlainHttp = true;
        Log.Warning($"The CDN root {uri.Scheme}://{uri.Host}/ is plain http: downloaded scripts can be changed on the way unless file lists are signed");
    }
}
