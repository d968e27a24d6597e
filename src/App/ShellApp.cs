using System.Net.Sockets;
using App.Configuration;
using App.Session;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using LocalServer;
using ScriptHost;
using scenelib;
using scenelib.Hosting;

namespace App;

/// <summary>
/// The executable: reads the settings, sets up logging and the application services, runs a host. A bad setting ends it
/// with <see cref="UsageError"/>, a failure of the machine or of the boot with <see cref="Failure"/>; either way the
/// console gets one line with the reason and the log file the stack.
/// </summary>
public static class ShellApp
{
    public const int Success = 0;
    public const int Failure = 1;
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<string, string?>? environment = null, string? configFile = null)
    {
        AppSettings? settings;
        try
        {
            settings = SettingsLoader.Load(args, configFile ?? SettingsLoader.DefaultFilePath, environment ?? Environment.GetEnvironmentVariable);
            if (settings == null)
            {
                output.Write(SettingsLoader.HelpText());
                return Success;
            }
            ApplyToApplication(settings);
        }
        catch (Exception e) when (e is ConfigurationException or ArgumentException)
        {
            error.WriteLine($"shellgame: {e.Message}");
            error.WriteLine("Try shellgame --help");
            return UsageError;
        }

        var console = new ConsoleLogSink(output, error) { StackTraces = false };
        Log.AddSink(console);
        FileLogSink? file = null;
        LocalServerHost? server = null;
        BootFailure.Clear();
        try
        {
            file = OpenLogFile(settings);
            Log.Info($"shellgame {Application.Version} starting {(settings.Headless ? "headless" : "in a window")}, data in \"{Application.PersistentDataPath}\"");
            CheckContent(settings);
            if (settings.SampleProviders != null)
                SampleProviderFile.PlaceIfMissing(settings.SampleProviders, Platform.DesktopProviderFile.DefaultPath, settings.SourceOf("sample-providers"));
            var session = settings.Session == null ? null : SessionFile.Read(settings.Session, settings.SourceOf("session"));
            server = StartLocalServer(settings);
            ApplyEndpoints(settings, server);
            return settings.Headless ? RunHeadless(settings, file.Path, session) : RunWindow(settings, file.Path, session);
        }
        catch (ConfigurationException e)
        {
            Log.Error(e.Message);
            return UsageError;
        }
        catch (StartFailedException e)
        {
            Log.Error(e.Message, e.InnerException!);
            return Failure;
        }
        catch (Exception e)
        {
            Log.Exception(e, "shellgame stopped");
            return Failure;
        }
        finally
        {
            server?.Dispose();
            Log.RemoveSink(console);
            if (file != null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
        }
    }

    private static void ApplyToApplication(AppSettings settings)
    {
        Application.Identifier = settings.Identifier;
        Application.Version = settings.AppVersion;
        Application.TargetFrameRate = Game.targetFrameRate = settings.TargetFrameRate;
        ScriptRuntime.LuaVm.DefaultCallDepthLimit = settings.ScriptCallDepth;
        ScriptRuntime.LuaVm.DefaultMemoryLimit = (long)settings.ScriptHeapMegabytes << 20;
        DownloadHandler.MaxBufferedBytes = (long)settings.DownloadBufferMegabytes << 20;
        Platform.WebSockets.WebSocket.DefaultHandshakeTimeout = TimeSpan.FromSeconds(settings.WebSocketHandshakeSeconds);
        if (settings.DataPath != null) Application.PersistentDataPath = settings.DataPath;
        Application.PackagedDataPath = settings.PackagedPath ?? Path.Combine(ContentPath(settings), "packaged");
    }

    /// <summary>
    /// A relative setting is resolved against the working directory, while the default folder lies
    /// beside the executable.
    /// </summary>
    private static string ContentPath(AppSettings settings) =>
        Path.GetFullPath(settings.ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Opening the log file is the first write under the data root: a root that cannot be written ends the start here.</summary>
    private static FileLogSink OpenLogFile(AppSettings settings)
    {
        try
        {
            var sink = new FileLogSink(FileLogSink.DefaultPath, (long)settings.LogFileMegabytes << 20);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var root = settings.DataPath ?? "the per-user data folder";
            throw new StartFailedException($"{settings.SourceOf("data-path")}: cannot write to \"{root}\" ({e.Message})", e);
        }
    }

    /// <summary>The content folder must hold what the run reads from it: the cdn tree for the local server, the packaged tree by default.</summary>
    private static void CheckContent(AppSettings settings)
    {
        if (settings.PackagedPath != null && !Directory.Exists(Application.PackagedDataPath))
            throw new ConfigurationException($"{settings.SourceOf("packaged-path")}: \"{Application.PackagedDataPath}\" is not a folder");
        // With the server off and a packaged path given, nothing is read from the content folder,
        // so it need not exist.
        if (!settings.LocalServer && settings.PackagedPath != null) return;
        var content = ContentPath(settings);
        if (!Directory.Exists(content))
            throw new ConfigurationException($"{settings.SourceOf("content-path")}: \"{content}\" is not a folder");
        // Null entries mark trees this run does not need. Server on with a packaged path checks
        // only "cdn"; server off without one checks only "packaged"; server on without one checks
        // both.
        foreach (var tree in new[] { settings.LocalServer ? "cdn" : null, settings.PackagedPath == null ? "packaged" : null })
            if (tree != null && !Directory.Exists(Path.Combine(content, tree)))
                throw new ConfigurationException($"{settings.SourceOf("content-path")}: \"{content}\" has no {tree} tree (the bundler builds it)");
    }

    private static LocalServerHost? StartLocalServer(AppSettings settings)
    {
        if (!settings.LocalServer) return null;
        try
        {
            var (version, testVersion) = VersionScenario.For(settings.VersionReply, settings.AppVersion);
            // The server comes up on a worker while the scene is built; the boot's first request comes later.
            var server = LocalServerHost.StartInBackground(new LocalServerOptions
            {
                CdnRoot = Path.Combine(ContentPath(settings), "cdn"), Port = settings.ServerPort, Version = version, TestVersion = testVersion,
                Log = scenelib.Log.Warning,
            });
            server.Started.ContinueWith(t => Log.Error($"The local server did not start: {t.Exception!.GetBaseException().Message}"),
                TaskContinuationOptions.OnlyOnFaulted);
            Log.Info($"Local server on {server.Url}");
            return server;
        }
        catch (IOException e)
        {
            var cause = e.InnerException is SocketException or { InnerException: SocketException } ? e.InnerException.Message : e.Message;
            throw new StartFailedException($"{settings.SourceOf("server-port")}: the local server cannot listen on 127.0.0.1:{settings.ServerPort} ({cause})", e);
        }
    }

    /// <summary>
    /// Explicit settings win, then the local server's addresses. A CDN root set explicitly also wins over the version
    /// reply's. Without the local server an endpoint left unset stays unset: no version endpoint skips the check, so
    /// the CDN root must be set; no review endpoint fails the check that would need it.
    /// </summary>
    private static void ApplyEndpoints(AppSettings settings, LocalServerHost? server)
    {
        if (server == null && settings.CdnUrl == null && (settings.VersionUrl == null || settings.DeveloperBoot))
            throw new ConfigurationException(settings.DeveloperBoot
                ? "--developer-boot without the local server needs --cdn-url: nothing else says where the content is"
                : "without the local server, set --cdn-url (the CDN root) or --version-url (whose reply names it in ab_link)");
        Global.linkUrl = settings.VersionUrl ?? server?.VersionUrl ?? "";
        Global.testLinkUrl = settings.TestVersionUrl ?? server?.TestVersionUrl ?? "";
        Global.ABUrl = settings.CdnUrl ?? server?.CdnUrl ?? "";
        Game.CdnOverride = settings.CdnUrl;
        if (Global.linkUrl == "" && !settings.DeveloperBoot)
            Log.Info($"No version endpoint is set (--version-url): the version check is skipped, the content comes from {Global.ABUrl}");
        Framework.Network.WebSocket.WebScoketManager.DefaultAddress = settings.ChatUrl ?? "";
        if (settings.GoogleWebClientId != null) Game.webClientId = settings.GoogleWebClientId;
        HotUpdateSettings.InactivityTimeout = TimeSpan.FromSeconds(settings.DownloadTimeout);
        HotUpdateSettings.Retries = settings.DownloadRetries;
        HotUpdateSettings.FileListPublicKeyPem = settings.CdnPublicKey == null ? null : ReadPublicKey(settings);
    }

    private static string ReadPublicKey(AppSettings settings)
    {
        var path = settings.CdnPublicKey!;
        try
        {
            var pem = File.ReadAllText(path);
            FileListSignature.CheckPublicKey(pem);
            return pem;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.Cryptography.CryptographicException)
        {
            throw new ConfigurationException($"{settings.SourceOf("cdn-public-key")}: \"{path}\" holds no P-256 public key ({e.Message})");
        }
    }

    private static int RunHeadless(AppSettings settings, string logPath, IReadOnlyList<SessionStep>? session)
    {
        // Only an explicit Real gives a real clock here, while RunWindow uses a fake one only for
        // an explicit Fake. Any other value therefore means fake when headless and real in a
        // window.
        IClock clock = settings.Clock == ClockKind.Real ? new RealClock() : new FakeClock(1.0 / 60);
        var host = new HeadlessHost(settings.Width, settings.Height, clock, new World());
        // The player collects log lines from its construction on. A "wait" can match what the
        // scene build logs, but not earlier lines such as the server's address.
        using var player = session == null ? null : new InputSession(session, host.Input);
        return RunScene(host, settings, logPath, player);
    }

    private static int RunWindow(AppSettings settings, string logPath, IReadOnlyList<SessionStep>? session)
    {
        IClock clock = settings.Clock == ClockKind.Fake ? new FakeClock(1.0 / 60) : new RealClock();
        using var player = session == null ? null : new InputSession(session, new ScriptedInputSource());
        // The script library loads on a worker while the window opens, which takes most of the start; the first scene
        // is built meanwhile too, and the first frame waits for the window.
        _ = Task.Run(ScriptRuntime.LuaVm.PrepareShared);
        try
        {
            using var host = new WindowHost(settings.Title, settings.Width, settings.Height, clock, new World(), player?.Input);
            return RunScene(host, settings, logPath, player);
        }
        catch (WindowUnavailableException e)
        {
            Log.Error($"Cannot open a window: {e.Message}. Use --headless to run without one.");
            return Failure;
        }
    }

    /// <summary>
    /// Builds the first scene and runs frames until the quit, the window closing or --frames. A failed boot ends a
    /// headless run at once; a window shows the reason until it is closed. Both then exit with <see cref="Failure"/>.
    /// </summary>
    private static int RunScene(IFrameHost host, AppSettings settings, string logPath, InputSession? session)
    {
        var window = !settings.Headless;
        using var signals = new QuitSignals();
        var pause = window ? StartupCollectionPause.Begin() : null;
        host.ClearColor = ShellScene.Background;
        // Null when the script host could not start; the boot failure says why.
        var scripts = ShellScene.Build(host.Loop, host.Device, settings.DeveloperBoot).GetComponent<LuaFacade>()?.State;
        if (settings.ScriptWatch) scripts?.StartWatch();
        signals.Scripts = scripts;
        var errorShown = false;
        var heapExhausted = false;
        while (!Application.IsQuitRequested && (settings.Frames == 0 || host.FramesRun < settings.Frames))
        {
            if (BootFailure.Reason is { } reason)
            {
                if (!window) break;
                if (!errorShown) ErrorScreen.Show(reason, logPath);
                errorShown = true;
            }
            if (settings.Screenshot != null && host.FramesRun == settings.Frames - 1) host.RequestScreenshot(settings.Screenshot);
            session?.BeforeFrame(host);
            var before = host.FramesRun;
            host.Step();
            pause?.End();
            if (host.FramesRun == before) break; // the window was closed
            if (scripts is { HeapExhausted: true })
            {
                Log.Error($"Quitting: the scripts' heap stays at its ceiling of {settings.ScriptHeapMegabytes} MiB even after a full collection (the ceiling is {settings.SourceOf("script-heap-mib")}; 0: none)");
                heapExhausted = true;
                break;
            }
        }
        host.Quit();
        Log.Info($"shellgame ran {host.FramesRun} frames {(window ? "in a window" : "headless")}");
        Log.Info($"memory at the end: {MemoryUse.Now()}");
        if (BootFailure.Reason != null || session is { Failed: true } || heapExhausted) return Failure;
        if (session?.PendingLine is { } line)
        {
            // The scripts or a dialog quit, or the window closed, before the steps were done: what they wait for never came.
            Log.Error($"The run ended before the session did: its line {line} was not reached");
            return Failure;
        }
        if (settings.Screenshot != null && host.FramesRun < settings.Frames)
        {
            Log.Error($"The window closed after {host.FramesRun} frames, before the screenshot at frame {settings.Frames}");
            return Failure;
        }
        return host.ScreenshotFailure == null ? Success : Failure;
    }
}
