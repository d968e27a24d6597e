using Framework.Events;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Language;
using Framework.GameCore.Service;
using Framework.GameCore.UI;
using Framework.GameCore.Utils;
using Framework.Logging;
using Framework.Resources.Events;
using scenelib;

/// <summary>
/// The boot: sets up the global services, asks the version endpoint whether this build may run and where its content
/// lives, shows maintenance, update and failure notices, then updates game 0 and starts the scripts when it is up to
/// date. Lives on the entry object beside <see cref="GameEntry"/> for the whole run. Main thread only.
/// </summary>
public sealed class Game : SceneSingleton<Game>
{
    public const string FirstInstallKey = "root/IS_FIRST_INSTALL";
    public const string MaintenanceText = "游戏维护中";
    public const string NewVersionText = "有新版本,点击跳转更新";
    public const string ButtonKey = "general.update";
    public const string NetworkErrorKey = "general.network_error";
    public const string ReviewVersionKey = "general.review_version";
    public const string PlatformField = "IOS";
    public const string SubLoaderTemplate = "Prefabs/SubloaderUI";

    /// <summary>The CDN root handed to the preload; the version check replaces it with the reply's.</summary>
    public static string cdnPath = Global.DefaultABUrl;

    /// <summary>A CDN root the user set: it wins over the version reply's ab_link. Null: the reply decides.</summary>
    public static string? CdnOverride { get; set; }

    public static string AppName => "com.brannock.hexwillow";

    /// <summary>The sign-in's OAuth web client identifier, a deployment setting (a public identifier, not a secret).</summary>
    public static string webClientId = GooglePlayManager.PlaceholderWebClientId;

    /// <summary>The frame rate the boot sets; the app's settings may change it before the boot.</summary>
    public static int targetFrameRate = 60;

    public LoadUIProxy? loadUI;
    private UpdateAlert? _updateAlert;

    /// <summary>The branch the last version reply took; null before a reply, or when the check failed.</summary>
    public VersionBranch? LastBranch { get; private set; }

    /// <summary>The start-up dialog: consent for the preload and the notices of the version check.</summary>
    public UpdateAlert? UpdateAlert => _updateAlert;

    // The boot runs once: a second entry object in a reloaded scene must not start another.
    protected override bool InitializesDuplicates => false;

    public override void Init()
    {
        InitNetworkWatcher();
        InitGlobal();
    }

    public override void Dispose() { }

    public void InitNetworkWatcher()
    {
        if (GameCookie.GetKeyAsBool(FirstInstallKey, true, true)) SceneObject.AddComponent<GameReloaderIfNotNetwork>();
    }

    public void InitGlobal()
    {
        LanguageManager.Instance!.InitLanguage();
        GooglePlayManager.Instance!.InitFunc(webClientId);
        Global.MicrosoftYaHeiHeavy = PackagedResources.Load<Font>("Fonts/Microsoft-YaHei-Heavy");
        Global.msyhbold = PackagedResources.Load<Font>("Fonts/msyhbold");
        Global.msyh = PackagedResources.Load<Font>("Fonts/msyh");
        PopUpManager.Initialize(PackagedResources.Load<SceneTemplate>("Prefabs/Global/PopPanelMask"));
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Application.TargetFrameRate = targetFrameRate;
        Input.MultiTouchEnabled = true;
        loadUI = Instantiate<LoadUIProxy>("Prefabs/PreloaderUI");
        _updateAlert = NewDialog();
        DebugHelper.enable = true;
        Log.Enabled = true;
        Log.Info("InitGlobal");
        GetCDNPath(OnCdn);
    }

    /// <summary>Asks the version endpoint; with none set (an empty address) the check is skipped.</summary>
    public void GetCDNPath(Action<string> cb)
    {
        Log.Info("upload cdn");
        if (Global.linkUrl != "")
        {
            CheckVersion(cb, Global.linkUrl);
            return;
        }
        // Nothing to ask: the build runs as one the endpoint publishes, outside review, from the CDN root it was given.
        var appVersion = Application.Version;
        ApplyCommon(new VersionInfo(appVersion, "", Maintenance: false, IsTest: false, null, null, null, null), appVersion);
        GoOn(cb);
    }

    /// <summary>Posts the one form field "platform" to <paramref name="url"/>; the reply decides what happens next.</summary>
    public void CheckVersion(Action<string> cb, string url)
    {
        var form = new WebForm();
        form.AddField("platform", PlatformField);
        HTTPConnector.Instance!.Post(url, form, request => OnReply(request, cb, url));
    }

    public void SetupPreload(IPreloadUI? preloadUI, IDownloadTip? downloadTip)
    {
        Log.Info("SetupPreload");
        Log.Info(downloadTip?.ToString() ?? "no consent dialog");
        PreloadManager.Init(AppName, cdnPath, preloadUI, downloadTip, typeof(SubLoadUIProxy), SubLoaderTemplate);
        PreloadManager.AddPreload(0, "", null).AddEventListener(ResourceEvent.COMPLETE, OnComplete, 0);
    }

    public void InitEntry()
    {
        DisposeNetworkWatcher();
        var entry = SceneObject.GetComponent<GameEntry>();
        if (entry == null) return;
        try { entry.StartAll(); }
        catch (Exception e) { BootFailure.Report("the scripts did not start: " + e.Message, e); }
    }

    public void DisposeNetworkWatcher()
    {
        if (!GameCookie.GetKeyAsBool(FirstInstallKey, true, true)) return;
        GameCookie.SetKeyAsBool(FirstInstallKey, false, true);
        var watcher = SceneObject.GetComponent<GameReloaderIfNotNetwork>();
        if (watcher != null) Destroy(watcher);
    }

    private void OnReply(WebRequest request, Action<string> cb, string url)
    {
        if (!request.IsDone) return;
        if (request.IsNetworkError || request.IsHttpError)
        {
            Fail(request.Error ?? $"HTTP {request.ResponseCode}");
            return;
        }
        VersionInfo reply;
        try { reply = VersionInfo.Parse(request.Text); }
        catch (FormatException e)
        {
            Fail(e.Message);
            return;
        }
        Log.Error("version reply: " + reply);
        var appVersion = Application.Version;
        var branch = VersionBranches.Decide(reply, appVersion, url == Global.testLinkUrl, Global.lastVersion);
        LastBranch = branch;
        bool runs = reply.Version == null || reply.Version == appVersion;
        switch (branch)
        {
            case VersionBranch.GoOn:
                ApplyCommon(reply, appVersion);
                if (reply.Version == null)
                {
                    Log.Error("进入了这里了");
                    Log.Error(cb.ToString()!);
                }
                GoOn(cb);
                break;
            case VersionBranch.Maintenance:
                if (runs) ApplyCommon(reply, appVersion);
                (runs ? _updateAlert! : NewDialog()).Notice(MaintenanceText, Application.Quit, false, ButtonKey);
                break;
            case VersionBranch.ForcedUpdate:
                NewDialog().Notice(NewVersionText, () => OpenGameLink(reply.GameLink), false, ButtonKey);
                break;
            case VersionBranch.AskTestEndpoint:
                if (Global.testLinkUrl == "") Fail($"the version reply sends this build to the review endpoint (version {reply.Version}), and none is set");
                else CheckVersion(cb, Global.testLinkUrl);
                break;
            case VersionBranch.TestEndpointDiffers:
                var text = Localized(ReviewVersionKey, reply.Version!, appVersion) ?? $"The review server publishes version {reply.Version}; this build is {appVersion}.";
                NewDialog().Notice(text, Application.Quit, false, ButtonKey);
                break;
        }
    }

    /// <summary>The values a reply that lets this build run sets, in their order; a matching version is recorded too.</summary>
    private void ApplyCommon(VersionInfo reply, string appVersion)
    {
        if (reply.Version == appVersion) Global.version = appVersion;
        Global.language_version = reply.LanguageVersion;
        Global.maintenance = reply.Maintenance;
        if (reply.Version == appVersion) Global.review_version = appVersion;
        Global.isBeta = reply.IsTest;
        if (loadUI != null) loadUI.SetBeta();
        if (reply.AbLink != null && CdnOverride == null) Global.ABUrl = reply.AbLink;
        else if (reply.AbLink != null && reply.AbLink != CdnOverride)
            Log.Info($"The version reply's CDN root {reply.AbLink} is not used: the CDN root is set to {CdnOverride}");
        if (reply.ApiLink != null) Global.ServiceUrl = reply.ApiLink;
        if (reply.ChatLink != null) Global.address = reply.ChatLink;
    }

    /// <summary>Starts the preload from the CDN root the check left; a check that left none fails.</summary>
    private void GoOn(Action<string> cb)
    {
        if (Global.ABUrl == "")
        {
            Fail("the version reply names no CDN root (ab_link), and none is set");
            return;
        }
        cdnPath = Global.ABUrl;
        cb(cdnPath);
    }

    /// <summary>A failed or unreadable check: shown whatever the build, and nothing of the reply applied; the button quits.</summary>
    private void Fail(string error)
    {
        LastBranch = null;
        Log.Error("version check failed: " + error);
        _updateAlert!.Notice(Localized(NetworkErrorKey, error) ?? error, Application.Quit, false, ButtonKey);
    }

    private void OnCdn(string _)
    {
        Log.Error("11111");
        DebugHelper.Assert("CDN path:" + cdnPath);
        SetupPreload(loadUI, _updateAlert);
    }

    private void OnComplete(Event e) => InitEntry();

    private static void OpenGameLink(string? link)
    {
        if (string.IsNullOrEmpty(link)) Log.Error("The version reply names no download page (game_link)");
        else Application.OpenURL(link);
    }

    private static string? Localized(string key, params object[] args)
    {
        var text = LanguageManager.Instance!.GetValue(key, args);
        return text == "" ? null : text;
    }

    private static UpdateAlert NewDialog() => Instantiate<UpdateAlert>("Prefabs/UpdateAlert");

    private static T Instantiate<T>(string template) where T : Component
    {
        var asset = PackagedResources.Load<SceneTemplate>(template)
            ?? throw new InvalidOperationException($"the packaged template \"{template}\" is missing");
        return asset.Instantiate().GetComponent<T>()
            ?? throw new InvalidOperationException($"the packaged template \"{template}\" has no {typeof(T).Name}");
    }
}
