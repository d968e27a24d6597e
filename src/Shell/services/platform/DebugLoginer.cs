using scenelib;

namespace Framework.GameCore.Utils;

/// <summary>
/// The developer login panel, drawn in the immediate-mode pass: CDN address, game server and port, test account and
/// password, from two presets or typed in, remembered across runs (the password protected at rest). The connect
/// button saves and calls the scripts back; the panel itself connects nowhere.
/// </summary>
[AutoSingleton(true)]
public sealed class DebugLoginer : SceneSingleton<DebugLoginer>, IGuiDrawer
{
    public const string CdnKey = "root/DEBUG_CDN_PATH";
    public const string IpKey = "root/DEBUG_IP_PATH";
    public const string PortKey = "root/DEBUG_PORT";
    public const string AccountKey = "root/DEBUG_ACC";
    public const string PasswordKey = GameCookie.DeveloperPasswordKey;
    public const string SelectionKey = "root/DEBUG_SERVER_TOGGLE";
    public const string ManualLabel = "手动输入";
    public const string ConnectLabel = "连 接";

    private const int ManualIndex = 2;

    public static DebugLoginPresets Presets { get; set; } = new();

    public static bool disposed;

    public string cdnPath = "";
    public string ipPath = "";
    public string port = "";
    public string account = "";
    public string psw = "";

    private Action? _cb;
    private bool _hide;
    private int _selectIndex;
    private int _prevSelectIndex = -1;
    private bool _hadStoredValues;

    public override void Init()
    {
        disposed = false;
        _hadStoredValues = new[] { CdnKey, IpKey, PortKey, AccountKey, PasswordKey, SelectionKey }.Any(GameCookie.HasKey);
        cdnPath = GameCookie.GetKeyAsString(CdnKey);
        ipPath = GameCookie.GetKeyAsString(IpKey);
        port = GameCookie.GetKeyAsString(PortKey);
        account = GameCookie.GetKeyAsString(AccountKey);
        psw = GameCookie.GetKeyAsString(PasswordKey);
        _selectIndex = GameCookie.GetKeyAsInt(SelectionKey);
    }

    public override void Dispose()
    {
        disposed = true;
        Store();
    }

    protected override void OnEnable() => Gui.AddDrawer(this);

    protected override void OnDisable() => Gui.RemoveDrawer(this);

    public void SetCallack(Action? cb) => _cb = cb;

    public void Hide() => _hide = true;

    /// <summary>Saves the values at once, then destroys the panel at the end of the frame.</summary>
    public static void DestroyStatic()
    {
        if (HasInstance()) Instance!.Store();
        DestroyInstance();
        disposed = true;
    }

    // Without a panel (after DestroyStatic) the values come from where the panel saved them.
    public static string GetIP() => Instance is { } panel ? panel.ipPath : GameCookie.GetKeyAsString(IpKey);
    public static string GetPort() => Instance is { } panel ? panel.port : GameCookie.GetKeyAsString(PortKey);
    public static string GetAccount() => Instance is { } panel ? panel.account : GameCookie.GetKeyAsString(AccountKey);
    public static string GetPassword() => Instance is { } panel ? panel.psw : GameCookie.GetKeyAsString(PasswordKey);

    public void OnGui()
    {
        if (_hide) return;
        var presets = Presets;
        Gui.Label(new Rect(10, 100, 200, 30), "CDN地址：");
        Gui.Label(new Rect(10, 130, 800, 30), presets.CdnHint);
        cdnPath = Gui.TextField(new Rect(100, 100, 600, 30), cdnPath);
        Gui.Label(new Rect(10, 200, 200, 30), "IP地址：");
        Gui.Label(new Rect(10, 230, 800, 30), presets.ServerHint);
        ipPath = Gui.TextField(new Rect(100, 200, 600, 30), ipPath);
        Gui.Label(new Rect(10, 300, 50, 30), "port：");
        port = Gui.TextField(new Rect(100, 300, 50, 30), port);
        Gui.Label(new Rect(10, 350, 200, 30), "测试账号:");
        account = Gui.TextField(new Rect(100, 350, 50, 30), account);
        Gui.Label(new Rect(10, 400, 200, 30), "测试密码：");
        psw = Gui.PasswordField(new Rect(100, 400, 50, 30), psw, '*');
        _selectIndex = Gui.SelectionGrid(new Rect(10, 450, 300, 50), _selectIndex, [presets.FirstLabel, presets.SecondLabel, ManualLabel], 2);
        if (_selectIndex != _prevSelectIndex)
        {
            // The first pass only fills in a first run: remembered values are kept as they were saved.
            if (_prevSelectIndex != -1 || !_hadStoredValues) ApplyPreset(_selectIndex);
            _prevSelectIndex = _selectIndex;
        }
        if (Gui.Button(new Rect(200, 500, 500, 80), ConnectLabel))
        {
            Store();
            _cb?.Invoke();
        }
    }

    private void ApplyPreset(int index)
    {
        var presets = Presets;
        if (index == ManualIndex) return;
        cdnPath = presets.CdnPath;
        ipPath = index == 0 ? presets.FirstServer : presets.SecondServer;
        port = presets.Port;
        if (index == 0) account = psw = "";
    }

    private void Store()
    {
        GameCookie.SetKeyAsString(CdnKey, cdnPath);
        GameCookie.SetKeyAsString(IpKey, ipPath);
        GameCookie.SetKeyAsString(PortKey, port);
        GameCookie.SetKeyAsString(AccountKey, account);
        GameCookie.SetKeyAsString(PasswordKey, psw);
        GameCookie.SetKeyAsInt(SelectionKey, _selectIndex);
        try { GameCookie.Save(); }
        catch (Exception e) { Log.Warning("The developer login values could not be saved: " + e.Message); }
    }
}
