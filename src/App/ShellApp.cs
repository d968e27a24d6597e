using App.Configuration;
using LocalServer;
using Framework.GameCore;
using scenelib;
using scenelib.Hosting;

namespace App;

/// <summary>The executable: reads the settings, sets up logging and the application services, runs a host.</summary>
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

        var console = new ConsoleLogSink(output, error);
        Log.AddSink(console);
        FileLogSink? file = null;
        LocalServerHost? server = null;
        try
        {
            file = OpenLogFile();
            Log.Info($"shellgame {Application.Version} starting {(settings.Headless ? "headless" : "in a window")}, data in \"{Application.PersistentDataPath}\"");
            server = StartLocalServer(settings);
            ApplyEndpoints(settings, server);
            return settings.Headless ? RunHeadless(settings) : RunWindow(settings);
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
        Application.TargetFrameRate = settings.TargetFrameRate;
        ScriptRuntime.LuaVm.DefaultCallDepthLimit = settings.ScriptCallDepth;
        DownloadHandler.MaxBufferedBytes = (long)settings.DownloadBufferMegabytes << 20;
        Platform.WebSockets.WebSocket.DefaultHandshakeTimeout = TimeSpan.FromSeconds(settings.WebSocketHandshakeSeconds);
        if (settings.DataPath != null) Application.PersistentDataPath = settings.DataPath;
        Application.PackagedDataPath = settings.PackagedPath ?? Path.Combine(ContentPath(settings), "packaged");
    }

    private static string ContentPath(AppSettings settings) =>
        Path.GetFullPath(settings.ContentPath ?? Path.Combine(AppContext.BaseDirectory, "content"));

    private static LocalServerHost? StartLocalServer(AppSettings settings)
    {
        if (!settings.LocalServer) return null;
        var server = LocalServerHost.Start(new LocalServerOptions { CdnRoot = Path.Combine(ContentPath(settings), "cdn"), Port = settings.ServerPort });
        Log.Info($"Local server on {server.Url}");
        return server;
    }

    /// <summary>Explicit settings win; otherwise the local server's addresses; otherwise the compiled defaults.</summary>
    private static void ApplyEndpoints(AppSettings settings, LocalServerHost? server)
    {
        Global.linkUrl = settings.VersionUrl ?? server?.VersionUrl ?? Global.DefaultLinkUrl;
        Global.testLinkUrl = settings.TestVersionUrl ?? server?.VersionUrl ?? Global.DefaultTestLinkUrl;
        Global.ABUrl = settings.CdnUrl ?? server?.CdnUrl ?? Global.DefaultABUrl;
    }

    private static FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(FileLogSink.DefaultPath);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No log file: {e.Message}");
            return null;
        }
    }

    private static int RunHeadless(AppSettings settings)
    {
        IClock clock = settings.Clock == ClockKind.Real ? new RealClock() : new FakeClock(1.0 / 60);
        var host = new HeadlessHost(settings.Width, settings.Height, clock, new World()) { ClearColor = ShellScene.Background };
        ShellScene.Build(host.Loop, host.Device);
        if (settings.Frames > 0)
        {
            host.Step(settings.Frames - 1);
            if (settings.Screenshot != null) host.RequestScreenshot(settings.Screenshot);
            host.Step();
        }
        else
        {
            while (!Application.IsQuitRequested) host.Step();
        }
        host.Quit();
        Log.Info($"shellgame ran {host.FramesRun} frames headless");
        return host.ScreenshotFailure == null ? Success : Failure;
    }

    private static int RunWindow(AppSettings settings)
    {
        IClock clock = settings.Clock == ClockKind.Fake ? new FakeClock(1.0 / 60) : new RealClock();
        WindowHost host;
        try { host = new WindowHost(settings.Title, settings.Width, settings.Height, clock, new World()); }
        catch (WindowUnavailableException e)
        {
            Log.Error($"Cannot open a window: {e.Message}. Use --headless to run without one.");
            return Failure;
        }
        using (host)
        {
            host.ClearColor = ShellScene.Background;
            ShellScene.Build(host.Loop, host.Device);
            if (settings.Frames > 0)
            {
                host.Step(settings.Frames - 1);
                if (settings.Screenshot != null) host.RequestScreenshot(settings.Screenshot);
                host.Step();
                host.Quit();
            }
            else host.Run();
            Log.Info($"shellgame ran {host.FramesRun} frames in a window");
            if (settings.Screenshot != null && host.FramesRun < settings.Frames)
            {
                Log.Error($"The window closed after {host.FramesRun} frames, before the screenshot at frame {settings.Frames}");
                return Failure;
            }
            return host.ScreenshotFailure == null ? Success : Failure;
        }
    }
}
