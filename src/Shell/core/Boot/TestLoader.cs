using System.Text;
using System.Text.RegularExpressions;
using Framework.Events;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.Language;
using Framework.GameCore.UI;
using Framework.Resources.Events;
using scenelib;
using ScriptHost;

/// <summary>
/// The developer boot, in place of <see cref="Game"/> beside <see cref="GameEntry"/>: no version check and no
/// consent; game 0 is brought up to date straight from <see cref="cdnPath"/> behind a silent view, then the scripts
/// start once. Sub-games start behind the same silent view.
/// </summary>
public sealed partial class TestLoader : ScriptBehaviour
{
    public const string TestAppName = "com.mirebolt.cauldrey.test";

    public int gameID;
    public string cdnPath = "";
    public string startLuaPath = "";
    public string executeLuaFunction = "";
    public string IndexServer = "";
    /// <summary>The development service the alternative entry logs in to (developer configuration).</summary>
    public string developmentServer = "";

    /// <summary>The silent loading view of the developer boot.</summary>
    [AutoSingleton(true)]
    public sealed class TestLoadUI : SceneSingleton<TestLoadUI>, IPreloadUI
    {
        public override void Init() { }

        public override void Dispose() { }

        public void SetTotal(long total) { }

        public void UpdateTag(PreloadLuaResource.DownloadTag downloadTag) { }

        public SceneObject gameObject => SceneObject;
    }

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]*(\.[A-Za-z_][A-Za-z0-9_]*)*$")]
    private static partial Regex DottedName();

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    protected override void Start()
    {
        Log.Info("Start");
        InitGlobal();
        Preload();
    }

    /// <summary>The popup mask, the language and the fonts (the scripts' panels need them), no sleep, 30 frames a second.</summary>
    public void InitGlobal()
    {
        PopUpManager.Initialize(PackagedResources.Load<SceneTemplate>("Prefabs/Global/PopPanelMask"));
        LanguageManager.Instance!.InitLanguage();
        Global.MicrosoftYaHeiHeavy = PackagedResources.Load<Font>("Fonts/Microsoft-YaHei-Heavy");
        Global.msyhbold = PackagedResources.Load<Font>("Fonts/msyhbold");
        Global.msyh = PackagedResources.Load<Font>("Fonts/msyh");
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Application.TargetFrameRate = 30;
    }

    public void Preload()
    {
        Log.Info("Preload");
        if (cdnPath == "") Log.Error("The developer boot has no CDN root: set it, or the preload fails");
        var view = TestLoadUI.Instance!;
        PreloadManager.Init(TestAppName, cdnPath, view, null, view.GetType(), "");
        PreloadManager.AddPreload(0, "", null).AddEventListener(ResourceEvent.COMPLETE, OnComplete, 0);
    }

    /// <summary>The alternative entry: the modules, then the start script and the development login when both are set.</summary>
    public void InitEntry()
    {
        var entry = SceneObject.GetComponent<GameEntry>();
        if (entry != null) entry.StartAll();
        if (startLuaPath == "" || IndexServer == "") return;
        LuaFacadeManager.DoFile(startLuaPath);
        Login();
    }

    public void Login()
    {
        Global.deviceID = Global.UniqueID;
        LuaFacadeManager.DoString(LoginChunk(IndexServer, developmentServer, executeLuaFunction));
    }

    /// <summary>
    /// The chunk that hands the scripts' service loader a function initialising the service and then calling
    /// <paramref name="function"/>. The texts go in as escaped string literals and the function must be a dotted
    /// name, so no setting can change what the chunk does.
    /// </summary>
    public static string LoginChunk(string indexServer, string developmentServer, string function)
    {
        if (!DottedName().IsMatch(function)) throw new ArgumentException($"\"{function}\" is not a script function name", nameof(function));
        var init = $"Service.Init({Literal(indexServer)}, \"1.0.0\", \"1.0.0\", {Literal(developmentServer)});\n{function}()\n";
        return $"ServiceLoader.Init(function() {init} end)";
    }

    private void OnComplete(Event e)
    {
        // The script host runs "Main.lua" and "Setup" itself; running them again would set the scripts up twice.
        var entry = SceneObject.GetComponent<GameEntry>();
        if (entry == null) return;
        try { entry.StartAll(); }
        catch (Exception ex) { BootFailure.Report("the scripts did not start: " + ex.Message, ex); }
    }

    /// <summary>A Lua string literal holding <paramref name="text"/> exactly.</summary>
    private static string Literal(string text)
    {
        var literal = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '\\') literal.Append('\\').Append(c);
            else if (c < ' ' || c == '\x7f') literal.Append('\\').Append(((int)c).ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            else literal.Append(c);
        }
        return literal.Append('"').ToString();
    }
}
