using Framework.GameCore;
using Framework.GameCore.Utils;
using scenelib;
using Platform;
using Platform.Dialogs;
using Platform.Store;
using Shell.Tests.Binding;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>
/// A bound script state whose platform services are the desktop stand-ins over <paramref name="providers"/>, asking a
/// scripted prompt, with the engine log captured. Disposing puts the services back to their defaults.
/// </summary>
internal sealed class PlatformScene : IDisposable
{
    public PlatformScene(DesktopProviderFile? providers = null, string? ledgerPath = null, int width = 400, int height = 300,
        bool inWindowDialogs = false)
    {
        PlatformServices.Reset();
        // The services are singletons of the process; each test starts with none.
        Fresh<GooglePlayManager>();
        Fresh<ApplePay>();
        Fresh<FaceBookManager>();
        Fresh<GameCenterManager>();
        Fresh<DebugLoginer>();
        Fresh<GameWebView>();
        Fresh<ShareManager>();
        Fresh<GameUtil>();
        PlatformServices.ProviderFile = providers ?? new DesktopProviderFile();
        PlatformServices.Prompt = inWindowDialogs ? new ChoiceDialog() : Prompt;
        _ownsLedger = ledgerPath == null;
        LedgerPath = ledgerPath ?? Path.Combine(Path.GetTempPath(), "shell-ledger-" + Guid.NewGuid().ToString("N") + ".json");
        Ledger = new PurchaseLedger(LedgerPath);
        PlatformServices.Store = new DesktopStore(PlatformServices.ProviderFile.Store, PlatformServices.Prompt, Ledger);
        State = new BoundState(width, height);
        Gui = new GuiPass(State.Host.Device);
        Gui.Install(State.Host.Loop);
    }

    private readonly bool _ownsLedger;
    private readonly Action<Uri> _urlOpener = Application.UrlOpener;

    public BoundState State { get; }

    /// <summary>The immediate-mode pass, drawing into the host's device, where the dialogs and panels show.</summary>
    public GuiPass Gui { get; }
    public string LedgerPath { get; }
    public PurchaseLedger Ledger { get; }
    /// <summary>The prompt the services ask, unless they ask in the window.</summary>
    public ScriptedPrompt Prompt { get; } = new();
    public LogCapture Log { get; } = new();

    public void Run(string code) => State.Run(code);
    public object? Eval(string code) => State.Eval(code);
    public void Frame(int count = 1) => State.Frame(count);

    /// <summary>Presses and releases at a point measured from the top left, a frame each.</summary>
    public void Click(float x, float y)
    {
        State.Host.Input.TouchDown(0, new System.Numerics.Vector2(x, Screen.Height - y));
        Frame();
        State.Host.Input.TouchUp(0);
        Frame();
    }

    /// <summary>Clicks the centre of the control the last pass drew with this text.</summary>
    public void Click(string text)
    {
        var control = Gui.Controls.First(c => c.Text == text);
        Click(control.Position.X + control.Position.Width / 2, control.Position.Y + control.Position.Height / 2);
    }

    public void Type(string text)
    {
        State.Host.Input.Type(text);
        Frame();
    }

    /// <summary>Runs frames until <paramref name="code"/> is true, for answers that complete on another thread.</summary>
    public void FramesUntil(string code)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Eval("return " + code) is not true)
        {
            Assert.True(DateTime.UtcNow < deadline, $"still false after 10 s: {code}");
            Thread.Sleep(5);
            Frame();
        }
    }

    private static void Fresh<T>() where T : SceneSingleton<T>
    {
        if (SceneSingleton<T>.HasInstance()) scenelib.Object.DestroyImmediate(SceneSingleton<T>.Instance!.SceneObject);
    }

    public void Dispose()
    {
        State.Dispose();
        Log.Dispose();
        PlatformServices.Reset();
        Application.UrlOpener = _urlOpener;
        if (_ownsLedger) File.Delete(LedgerPath);
    }
}
