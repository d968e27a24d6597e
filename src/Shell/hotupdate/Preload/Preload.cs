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
/// touch each other's folders; the statics mirror the last one started, for the scripts. Main thread only.
/// </summary>
public class Preload : EventDispatcher
{
    private const string VersionFileName = "res_version.txt";

    /// <summary>How soon after a failed version fetch a retry may run, so a dialog that confirms at once cannot spin.</summary>
    private static readonly TimeSpan RetrySpacing = TimeSpan.FromSeconds(2);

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

    /// <summary>The game this preload updates.</summary>
    public int GameId { get; private set; }

    /// <summary>The CDN root, ending in "/".</summary>
    public string CdnRoot { get; private set; } = "";

    /// <summary>The resource version this preload's update uses (fetched for game 0, taken over by sub-games).</summary>
    public string ResourceVersion { get; internal set; } = "";

    /// <summary>The host running this preload's routines.</summary>
    public PreloadHandler? Host { get; private set; }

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
        if (_loadUI is PopUpPanel panel && panel != null) RemoveQuietly(panel);
        else if (IsAlive(_loadUI)) DestroyQuietly(_loadUI!.gameObject);
        _loadUI = null;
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
    /// Shows a notice through the dialog whose confirm button runs <paramref name="then"/>; without a dialog
    /// <paramref name="then"/> runs at once.
    /// </summary>
    internal void Notify(string text, string button, Action then)
    {
        if (IsAlive(_downloadTip)) _downloadTip!.SetInfo2(text, then, true, button);
        else then();
    }

    /// <summary>The version fetch failed: say so and offer a retry.</summary>
    internal void OnVersionFetchFailed()
    {
        isLoadFail = true;
        OfferRetry("无法连接到网络，请检查网络后重试");
    }

    /// <summary>
    /// Shows <paramref name="text"/> with a retry button; the retry runs no sooner than a moment after the failure,
    /// so a dialog that confirms at once (beta builds) or a missing dialog cannot make it spin.
    /// </summary>
    private void OfferRetry(string text)
    {
        var chain = _resManager;
        var failedAt = DateTime.UtcNow;
        Notify(text, "重试", () =>
        {
            if (Host == null || !ReferenceEquals(chain, _resManager)) return;
            StopRetry();
            _retry = Host.StartRoutine(ReloadAfter(failedAt + RetrySpacing, chain));
        });
    }

    private System.Collections.IEnumerator ReloadAfter(DateTime due, ResManager? chain)
    {
        var wait = due - DateTime.UtcNow;
        if (wait > TimeSpan.Zero) yield return new WaitForSecondsRealtime((float)wait.TotalSeconds);
        _retry = null;
        if (ReferenceEquals(chain, _resManager)) Reload();
    }

    private void StopRetry()
    {
        _retry?.Stop();
        _retry = null;
    }

    private void OnComplete(Event e)
    {
        DispatchEvent(e);
        DisposeResource();
    }

    private void Forward(Event e) => DispatchEvent(e);

    /// <summary>A task failed and the chain stopped: the listeners hear it, and the user is offered a retry.</summary>
    private void OnIOError(Event e)
    {
        var chain = _resManager;
        DispatchEvent(e);
        if (ReferenceEquals(chain, _resManager)) OfferRetry("资源加载失败，请重试" + (e.Data is string reason ? "（" + reason + "）" : ""));
    }

    private void OnPreloadProgress(Event e)
    {
        var progress = (ResourceEvent)e;
        if (progress.Data is not PreloadLuaResource.DownloadTag tag || !IsAlive(_loadUI)) return;
        tag.rate = progress.rate;
        _loadUI!.UpdateTag(tag);
    }

    private void OnCheckAgree(Event e)
    {
        var request = (ResourceEvent)e;
        if (IsAlive(_loadUI)) _loadUI!.SetTotal(request.totalDownloadSize);
        if (!IsAlive(_downloadTip))
        {
            AgreeDownload();
            return;
        }
        _downloadTip!.SetInfo(CountSize(request.totalDownloadSize), AgreeDownload, true, "更新");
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
