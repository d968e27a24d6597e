using System.Diagnostics;
using System.Numerics;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using Framework.GameCore.UI;
using LocalServer;
using scenelib;
using scenelib.Hosting;
using scenelib.UI;
using ScriptHost;
using StbImageSharp;

namespace App.Tests.Boot;

/// <summary>
/// The app's first scene in a headless host of this process, on a fresh data root, against a local server that
/// answers one version scenario (the configuration may change the server and the endpoints the boot is given): the
/// boot runs for real, and the test steps frames, clicks through the input driver and takes screenshots. Everything the boot leaves in process-wide state is put back on dispose.
/// </summary>
internal sealed class BootScene : IDisposable
{
    /// <summary>Where the screenshots of the boot tests are kept after the run.</summary>
    public static readonly string ScreenshotFolder = Path.Combine(AppContext.BaseDirectory, "boot-screenshots");

    private readonly string _folder = Directory.CreateTempSubdirectory("boot-scene-").FullName;
    private readonly MemoryLogSink _log = new();
    private readonly Action<Uri> _opener = Application.UrlOpener;

    public BootScene(string scenario = "normal", Action<LocalServerHost>? configure = null, bool developerBoot = false,
        bool window = false, int width = 540, int height = 960)
    {
        // Runs of the app in this process leave their scene behind; its services would take the place of this one's.
        DropLeftover<Game>();
        DropLeftover<Framework.GameCore.Language.LanguageManager>();
        DropLeftover<Framework.GameCore.Service.HTTPConnector>();
        DropLeftover<PreloadHandler>();
        DropLeftover<TestLoader.TestLoadUI>();
        BootFailure.Clear();
        // The store and the sign-in stand-ins belong to one run: an earlier one's store is initialised already.
        Platform.PlatformServices.Reset();
        Application.PersistentDataPath = Path.Combine(_folder, "data");
        Application.PackagedDataPath = Path.Combine(Content, "packaged");
        PackagedResources.Reset();
        PreferenceStore.Use(new PreferenceFile(Path.Combine(_folder, "data", PreferenceStore.FileName)));
        var (live, test) = VersionScenario.For(scenario, Application.Version);
        Server = LocalServerHost.Start(new LocalServerOptions { CdnRoot = Path.Combine(Content, "cdn"), Version = live, TestVersion = test });
        Global.linkUrl = Server.VersionUrl;
        Global.testLinkUrl = Server.TestVersionUrl;
        Global.ABUrl = Server.CdnUrl;
        Game.CdnOverride = null;
        Global.isBeta = true;
        Global.version = Global.review_version = Global.language_version = null;
        Global.maintenance = false;
        configure?.Invoke(Server);
        Application.UrlOpener = Opened.Add;
        scenelib.Log.AddSink(_log);
        Host = window
            ? new WindowHost("boot test", width, height, new FakeClock(1.0 / 60), new World())
            : new HeadlessHost(width, height, new FakeClock(1.0 / 60), new World());
        Host.ClearColor = ShellScene.Background;
        ShellScene.Build(Host.Loop, Host.Device, developerBoot);
    }

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public LocalServerHost Server { get; }

    /// <summary>The headless host, or a real window under the X display.</summary>
    public IFrameHost Host { get; }

    public World World => Host.Loop.World;

    public List<Uri> Opened { get; } = new();

    public Game Game => Game.Instance ?? throw new InvalidOperationException("no boot in the scene");

    public UpdateAlert Dialog => Game.UpdateAlert!;

    /// <summary>Every notice and dialog of the boot that is showing.</summary>
    public UpdateAlert[] ShownDialogs => World.Roots.Select(r => r.GetComponent<UpdateAlert>()).Where(a => a != null && a.IsShown).ToArray()!;

    public string DataRoot => Path.Combine(_folder, "data", Game.AppName);

    public bool Logged(string message) => _log.Lines.Any(l => l.Message.Contains(message, StringComparison.Ordinal));

    public int LoggedCount(string message) => _log.Lines.Count(l => l.Message.Contains(message, StringComparison.Ordinal));

    public string LogText => string.Join("\n", _log.Lines.Select(l => l.Message));

    /// <summary>Steps frames (the network works in real time meanwhile) until <paramref name="done"/>; false on time-out.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Moves the mouse to the middle of <paramref name="target"/>, presses and releases the left button (headless only).</summary>
    public void Click(Component target)
    {
        var input = (Host as HeadlessHost)?.Input ?? throw new InvalidOperationException("a window takes its input from the user");
        var corners = ((RectTransform)target.Transform).GetWorldCorners();
        var middle = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        input.MoveMouse(middle);
        Host.Step();
        input.PressMouse(0);
        Host.Step();
        input.ReleaseMouse(0);
        Host.Step();
    }

    /// <summary>The next frame as an image, kept as <paramref name="name"/>.png among the boot screenshots.</summary>
    public ImageResult Screenshot(string name)
    {
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        Host.RequestScreenshot(path);
        Host.Step();
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }

    public object? Eval(string chunk) => LuaFacadeManager.facade!.State!.Evaluate(chunk);

    private static void DropLeftover<T>() where T : SceneSingleton<T>
    {
        if (SceneSingleton<T>.HasInstance()) scenelib.Object.DestroyImmediate(SceneSingleton<T>.Instance!.SceneObject);
    }

    public void Dispose()
    {
        Host.Quit();
        foreach (var root in World.Roots.ToArray()) scenelib.Object.DestroyImmediate(root);
        (Host as IDisposable)?.Dispose();
        PopUpManager.RemoveAll();
        PreloadManager.DisposePreload();
        GameResourceManager.Dispose();
        LuaFacadeManager.facade = null;
        scenelib.Log.RemoveSink(_log);
        Application.UrlOpener = _opener;
        Server.Dispose();
        BootFailure.Clear();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
