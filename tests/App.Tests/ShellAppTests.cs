/*
 * Runs the whole app and checks its exit codes, console output, log file and screenshots.
 * RunInProcess calls ShellApp.Run inside the test process, which also lets a test read static
 * state such as Global afterwards. RunProcess and StartProcess launch a separate process instead,
 * as signals, windows and library loading need. Runs in the test process leave static state
 * behind, so DropTheRunsScene must follow them before another test starts. Files and app data go
 * under one temporary folder per test, which Dispose deletes.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using scenelib;
using StbImageSharp;

namespace App.Tests;

public sealed class ShellAppTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("app-tests-").FullName;

    /// <summary>
    /// Kept open for the whole test so that its port stays taken; null unless the case called
    /// BusyPort.
    /// </summary>
    private TcpListener? _busy;

    public void Dispose()
    {
        _busy?.Stop();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var (code, output, _) = RunInProcess("--help");
        Assert.Equal(ShellApp.Success, code);
        Assert.StartsWith("Usage: shellgame", output);
    }

    [Fact]
    public void A_usage_error_prints_the_problem_and_a_hint()
    {
        var (code, _, error) = RunInProcess("--frames", "many");
        Assert.Equal(ShellApp.UsageError, code);
        Assert.Contains("--frames: \"many\"", error);
        Assert.Contains("--help", error);
    }

    [Fact]
    public void The_headless_host_runs_600_frames_and_exits_0_with_its_log_under_the_data_root()
    {
        var (code, output) = RunProcess("--headless", "--frames", "600", "--width", "640", "--height", "360");

        Assert.True(code == 0, output);
        Assert.Contains("ran 600 frames headless", output);
        Assert.Contains("loading screen shown", output);
        // The line must reach the log file as well as the console. The file is read after the
        // process has exited, so nothing is still being written to it.
        Assert.Contains("ran 600 frames headless", File.ReadAllText(Path.Combine(_folder, "data", "logs", "shellgame.log")));
    }

    [Fact]
    public void A_headless_run_boots_through_the_update_and_runs_the_scripts_entry_points()
    {
        // A frame count of 0 sets no limit, so the process keeps running until the signal below
        // ends it.
        using var app = StartProcess(false, "--headless", "--frames", "0");
        // The boot checks the version, updates game 0 from the local server, then starts the script host.
        Assert.True(app.WaitForOutput("demo Setup", TimeSpan.FromSeconds(30)), app.Output);
        // These two lines are asserted without a wait, so they must be logged before "demo Setup",
        // which the wait above has already seen.
        Assert.Contains("init", app.Output);
        Assert.Contains("开始生成main.lua", app.Output);
        app.Signal(PosixSignal.SIGTERM);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
    }

    [Fact]
    public void A_headless_session_clicks_through_the_hosts_scripted_input()
    {
        // The wait before the click makes sure the lobby is there to receive it. The point is in
        // window pixels, so it belongs to the 960 by 540 size passed below. No frame count is
        // given: the end of the session ends the run.
        var session = TextFile("headless.session", "wait lobby shown\nclick 500 36\nwait lobby language English\n");
        var (code, output) = RunProcess("--headless", "--width", "960", "--height", "540", "--session", session);

        Assert.True(code == 0, output);
        Assert.Contains("Session finished", output);
        Assert.Contains("shellgame ran", output);
    }

    [Fact]
    public void A_session_wait_that_sees_nothing_fails_the_run_with_its_line()
    {
        var session = TextFile("stuck.session", "wait demo Setup\ntimeout 2\n# the lobby never says this\nwait lobby closed for good\n");
        using var app = StartProcess(false, "--headless", "--session", session);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(90)), app.Output);

        Assert.Equal(ShellApp.Failure, app.ExitCode);
        Assert.Contains("Session line 4: no log line with \"lobby closed for good\" within 2 s", app.Output);
        Assert.Contains("Session failed", app.Output);
    }

    [Fact]
    public void A_run_that_ends_before_its_session_fails_naming_the_step_it_was_at()
    {
        var session = TextFile("long.session", "# never logged before the frames run out\nwait demo Setup\nframes 10\n");
        var (code, output) = RunProcess("--headless", "--frames", "3", "--session", session);

        Assert.Equal(ShellApp.Failure, code);
        Assert.Contains("The run ended before the session did: its line 2 was not reached", output);
        Assert.DoesNotContain("Session finished", output);
    }

    [WindowFact]
    public void The_window_shows_the_scene_in_its_screenshot()
    {
        var shot = Path.Combine(_folder, "window.png");
        // Four seconds at the window's 60 frames a second: time for the boot to update game 0 and run its Setup.
        var (code, output) = RunProcess("--frames", "240", "--screenshot", shot, "--width", "400", "--height", "300");

        Assert.True(code == 0, output);
        AssertScene(shot, 400, 300);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_fails_instead_of_hanging()
    {
        // The named bool picks the overload that can withhold the display. Without --headless the
        // app has to try for a window, and a hang would show as the 60 s limit in RunProcess.
        var (code, output) = RunProcess(withoutDisplay: true, "--frames", "3");
        Assert.Equal(ShellApp.Failure, code);
        Assert.Contains("Cannot open a window", output);
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public void A_signal_quits_headless_in_order_with_the_local_server_running(PosixSignal signal) => AssertSignalQuits(true, signal);

    [WindowFact]
    public void SIGTERM_closes_the_window_in_order() => AssertSignalQuits(false, PosixSignal.SIGTERM);

    private void AssertSignalQuits(bool headless, PosixSignal signal)
    {
        using var app = StartProcess(false, headless ? ["--headless", "--frames", "0"] : ["--frames", "0"]);
        // Waiting for this line puts the signal after the boot, when the demo has already counted
        // its run. The server's line is checked without a wait, so it has to come earlier in the
        // log.
        Assert.True(app.WaitForOutput("demo run 1", TimeSpan.FromSeconds(30)), app.Output);
        Assert.Contains("Local server on http://127.0.0.1:", app.Output);

        app.Signal(signal);

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(5)), "no exit within 5 s of the signal\n" + app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        Assert.Contains($"{signal} received: quitting", app.Output);
        // The orderly quit ran: the frame count is logged after the quit hooks, and the demo's unsaved count reached the disk.
        Assert.Matches(headless ? "ran [0-9]+ frames headless" : "ran [0-9]+ frames in a window", app.Output);
        Assert.Contains("\"demo.runs\"", File.ReadAllText(Path.Combine(DataPath, "prefs.json")));
    }

    /// <summary>What each start-up failure says: one line naming the setting (or the boot) and the cause, and its exit code.</summary>
    public static TheoryData<string> BadStarts => new(BadStartCases.Keys);

    /// <summary>
    /// The theory passes the key alone, and the test looks up the rest here. Args takes the test
    /// instance, so that files, folders and a busy port are made when the case runs, in that test's
    /// own folder. The code separates a setting that is wrong in itself (port 99999 gives
    /// UsageError) from one that fails when used (a port already taken gives Failure).
    /// </summary>
    private static readonly Dictionary<string, (Func<ShellAppTests, string[]> Args, int Code, string Message)> BadStartCases = new()
    {
        ["port out of range"] = (_ => ["--server-port", "99999"], ShellApp.UsageError, "--server-port: \"99999\" is not a port number from 0 to 65535"),
        ["port in use"] = (t => ["--server-port", t.BusyPort()], ShellApp.Failure, "--server-port: the local server cannot listen on 127.0.0.1:"),
        ["missing content"] = (_ => ["--content-path", "/nonexistent"], ShellApp.UsageError, "--content-path: \"/nonexistent\" is not a folder"),
        ["content without its cdn tree"] = (t => ["--content-path", t._folder], ShellApp.UsageError, "\" has no cdn tree"),
        ["missing content from the environment"] = (_ => [], ShellApp.UsageError, "environment variable SHELLGAME_CONTENT_PATH: \"/nonexistent\" is not a folder"),
        ["local server off, missing packaged tree"] = (_ => ["--local-server", "false", "--packaged-path", "/nonexistent"], ShellApp.UsageError, "--packaged-path: \"/nonexistent\" is not a folder"),
        ["local server off, nothing naming the CDN root"] = (_ => ["--local-server", "false"], ShellApp.UsageError, "without the local server, set --cdn-url (the CDN root) or --version-url"),
        ["developer boot off the local server with only a version endpoint"] = (_ => ["--local-server", "false", "--developer-boot", "--version-url", "http://127.0.0.1:9/version"],
            ShellApp.UsageError, "--developer-boot without the local server needs --cdn-url"),
        ["data path under a file"] = (t => ["--data-path", Path.Combine(t.EmptyFile("plain.txt"), "data")], ShellApp.Failure, "--data-path: cannot write to"),
        ["data path in /proc"] = (_ => ["--data-path", "/proc/shellgame-test"], ShellApp.Failure, "--data-path: cannot write to \"/proc/shellgame-test\""),
        ["public key that is no key"] = (t => ["--cdn-public-key", t.EmptyFile("not-a-key.pem")], ShellApp.UsageError, "--cdn-public-key: \""),
        ["public key file missing"] = (_ => ["--cdn-public-key", "/nonexistent.pem"], ShellApp.UsageError, "--cdn-public-key: \"/nonexistent.pem\" holds no P-256 public key"),
        ["session step unknown"] = (t => ["--session", t.TextFile("bad.session", "wait demo Setup\njump 3 4")], ShellApp.UsageError, "bad.session\" line 2: \"jump\" is no step"),
        ["session time-out of no seconds"] = (t => ["--session", t.TextFile("zero.session", "timeout 0")], ShellApp.UsageError, "\"timeout 0\" does not fit \"timeout SECONDS (from 1)\""),
        ["session click without its point"] = (t => ["--session", t.TextFile("short.session", "click 10")], ShellApp.UsageError, "\"click 10\" does not fit \"click X Y\""),
        ["session file missing"] = (_ => ["--session", "/nonexistent.session"], ShellApp.UsageError, "--session: cannot read \"/nonexistent.session\""),
        ["corrupt script bundle"] = (t => ["--content-path", t.ContentWithCorruptScripts(), "--frames", "0", "--version-reply", "test-endpoint"], ShellApp.Failure, "Start failed: the scripts did not start: "),
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_start_says_why_in_one_line_and_exits_with_its_code(string name)
    {
        var (args, code, message) = BadStartCases[name];
        // The end of the case's name decides whether the variable is set, so renaming that case
        // would silently drop its environment.
        var environment = name.EndsWith("from the environment", StringComparison.Ordinal)
            ? new Dictionary<string, string> { ["SHELLGAME_CONTENT_PATH"] = "/nonexistent" }
            : new Dictionary<string, string>();
        var output = new StringWriter();
        var error = new StringWriter();

        // The case's arguments come last so that they win: the data path cases replace DataPath,
        // and the corrupt bundle case replaces the 2 frames with 0. The 2 frames otherwise bound a
        // run that starts against expectation. The config path names a file that is not created,
        // so no file layer interferes.
        var exit = ShellApp.Run(["--headless", "--frames", "2", "--data-path", DataPath, .. args(this)], output, error,
            environment.GetValueOrDefault, Path.Combine(_folder, "none.json"));
        // Needed after failed starts too, since the corrupt bundle case gets as far as starting
        // the scripts.
        DropTheRunsScene();

        var console = output + "\n" + error;
        Assert.True(exit == code, $"exit {exit}\n{console}");
        Assert.Contains(message, error.ToString());
        // .NET begins the lines of a stack trace with this text, so its absence shows that the
        // console got the message without a trace.
        Assert.DoesNotContain("   at ", console);
        var log = Path.Combine(DataPath, "logs", "shellgame.log");
        // For a Failure the trace belongs in the log instead. The file may be absent: a case that
        // points the data path elsewhere, such as /proc, writes no log under DataPath.
        if (code == ShellApp.Failure && File.Exists(log)) Assert.Contains("   at ", File.ReadAllText(log));
    }

    /// <summary>Settings, then where the boot asks for the version, for the review version and for the content ("{local}" is the local server's address, "" none).</summary>
    public static TheoryData<string[], string, string, string> Endpoints => new()
    {
        { [], "{local}version", "{local}version-test", "{local}cdn/" },
        { ["--cdn-url", "http://cdn.test/root/"], "{local}version", "{local}version-test", "http://cdn.test/root/" },
        { ["--version-url", "http://127.0.0.1:9/v"], "http://127.0.0.1:9/v", "{local}version-test", "{local}cdn/" },
        { ["--local-server", "false", "--cdn-url", "http://cdn.test/"], "", "", "http://cdn.test/" },
        { ["--local-server", "false", "--version-url", "http://127.0.0.1:9/v", "--test-version-url", "http://127.0.0.1:9/t"], "http://127.0.0.1:9/v", "http://127.0.0.1:9/t", "" },
    };

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void The_boot_asks_its_own_local_server_for_every_endpoint_no_setting_names(string[] settings, string version, string review, string cdn)
    {
        // These addresses are static and a run overwrites them, so an earlier run in this process
        // could leave values that look like this one's. Starting from the defaults makes the
        // comparison below speak for this run alone.
        Global.linkUrl = Global.DefaultLinkUrl;
        Global.testLinkUrl = Global.DefaultTestLinkUrl;
        Global.ABUrl = Global.DefaultABUrl;

        var (code, output, _) = RunInProcess(["--headless", "--frames", "1", "--data-path", DataPath, .. settings]);

        Assert.True(code == ShellApp.Success, output);
        // The port must begin with 1 to 9, so a server that logged port 0 instead of the one it
        // was given would not match.
        var server = Regex.Match(output, @"Local server on (http://127\.0\.0\.1:[1-9][0-9]*/)");
        string Expected(string endpoint) => endpoint.Replace("{local}", server.Groups[1].Value);
        // The rows that name this option all set it to false, so its presence means that no server
        // line may appear.
        Assert.Equal(settings.Contains("--local-server"), !server.Success);
        Assert.Equal((Expected(version), Expected(review), Expected(cdn)), (Global.linkUrl, Global.testLinkUrl, Global.ABUrl));
        // The override is set from --cdn-url alone; an address derived from the local server must
        // leave it null.
        Assert.Equal(settings.Contains("--cdn-url") ? cdn : null, Game.CdnOverride);
    }

    [Fact]
    public void Without_LuaJIT_the_boot_stops_with_the_reason_and_exits_1()
    {
        using var app = StartWithoutLuaJit("--headless", "--frames", "0");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
        Assert.True(app.ExitCode == ShellApp.Failure, app.Output);
        Assert.Contains("Start failed: the script host could not start: cannot load libluajit-5.1.so.2", app.Output);
        // The missing library has to stop the boot with a reason. An exception name, a trace or
        // "demo Setup" would mean that the boot went on without a script host.
        Assert.DoesNotContain("NullReferenceException", app.Output);
        Assert.DoesNotContain("   at ", app.Output);
        Assert.DoesNotContain("demo Setup", app.Output);
    }

    [WindowFact]
    public void Without_LuaJIT_the_window_shows_the_reason_on_an_error_screen()
    {
        var shot = Path.Combine(_folder, "error.png");
        // The run goes on for its 5 frames after the failed start, which is what lets the
        // screenshot be taken, and the exit code still has to report the failure.
        using var app = StartWithoutLuaJit("--frames", "5", "--screenshot", shot, "--width", "400", "--height", "300");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), app.Output);
        Assert.True(app.ExitCode == ShellApp.Failure, app.Output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((Color32)new Color(0.1f, 0.05f, 0.06f), new Color32(image.Data[0], image.Data[1], image.Data[2], image.Data[3]));
        // Looks at the red byte of each 4-byte pixel. The background's red is 0.1, about 25 of
        // 255, so a value above 200 must come from something drawn over it.
        var lit = Enumerable.Range(0, image.Width * image.Height).Count(i => image.Data[i * 4] > 200);
        Assert.True(lit > 100, "the error screen's text draws");
    }

    /// <summary>A file by that name at the front of the library path makes loading LuaJIT fail as it does on a machine without it.</summary>
    private AppProcess StartWithoutLuaJit(params string[] args)
    {
        var libraries = Directory.CreateDirectory(Path.Combine(_folder, "lib")).FullName;
        File.WriteAllText(Path.Combine(libraries, "libluajit-5.1.so.2"), "not a library");
        // The dynamic loader reads LD_LIBRARY_PATH when a process starts, so this needs a process
        // of its own; changing the variable inside the test process would have no effect.
        return new AppProcess([.. args, "--data-path", DataPath], environment: new Dictionary<string, string> { ["LD_LIBRARY_PATH"] = libraries });
    }

    /// <summary>
    /// Asks the system for a free port by binding port 0, then keeps the listener open so that the
    /// app's own bind to that port fails. Call it once per test: Dispose stops the listener held in
    /// the field, and a second call would replace it.
    /// </summary>
    private string BusyPort()
    {
        _busy = new TcpListener(IPAddress.Loopback, 0);
        _busy.Start();
        return ((IPEndPoint)_busy.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
    }

    private string EmptyFile(string name) => TextFile(name, "");

    private string TextFile(string name, string text)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A copy of the demo content whose first script bundle is not a bundle.</summary>
    private string ContentWithCorruptScripts()
    {
        // The whole tree is copied because the content in the output folder is shared with other
        // tests and must stay intact.
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var copy = Path.Combine(_folder, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path rebuilds the same layout under the copy. File.Copy refuses an
            // existing target, so this method can run once per test folder.
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Both the packaged copy and the published one, each listed as it is, so the update keeps it.
        var corrupt = "not a bundle"u8.ToArray();
        // A list line holds the path, the MD5 in lower-case hex, the CRC-32 as a decimal number
        // and the length, separated by bars. For these 12 bytes it ends in "|12". Because the
        // listed values match the corrupt bytes, the update sees nothing to repair and the failure
        // comes when the scripts load.
        var line = $"lua/lua.bytes|{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(corrupt))}|{System.IO.Hashing.Crc32.HashToUInt32(corrupt)}|{corrupt.Length}";
        foreach (var folder in Directory.GetDirectories(copy, "Android0", SearchOption.AllDirectories))
        {
            File.WriteAllBytes(Path.Combine(folder, "lua", "lua.bytes"), corrupt);
            var list = Path.Combine(folder, "files.txt");
            // The bar at the end of the prefix keeps longer paths that begin alike from matching.
            // ReadAllLines has read the whole file before WriteAllLines opens it, so reading and
            // writing the same path is possible.
            File.WriteAllLines(list, File.ReadAllLines(list).Select(l => l.StartsWith("lua/lua.bytes|", StringComparison.Ordinal) ? line : l));
        }
        return copy;
    }

    private static void AssertScene(string path, int width, int height)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        // Takes y from the bottom edge, while the image stores its rows from the top. At a height
        // of 300, yUp 2 is row 297; with a width of 400 and x 2 the pixel starts at byte (297 *
        // 400 + 2) * 4 = 475208.
        Color32 At(int x, int yUp)
        {
            var i = ((height - 1 - yUp) * width + x) * 4;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        }
        // The demo's Setup builds its lobby through the script binding: its backdrop, and its top bar along the top edge.
        AssertNear(new Color32(0x1B, 0x22, 0x33, 255), At(2, 2), "lobby backdrop");
        AssertNear(new Color32(0x27, 0x32, 0x4D, 255), At(width / 2, height - 3), "lobby top bar");
    }

    /// <summary>
    /// Allows a difference of 2 per channel for rounding in drawing, and leaves alpha out of the
    /// comparison.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, string what) =>
        Assert.True(Math.Abs(actual.R - expected.R) <= 2 && Math.Abs(actual.G - expected.G) <= 2 && Math.Abs(actual.B - expected.B) <= 2, $"{what} pixel {actual}");

    /// <summary>
    /// The lookup answers null for every variable and the config file does not exist, so the
    /// arguments and the compiled defaults alone decide the run. Output and errors are captured
    /// apart, so a test can check which of the two a message went to.
    /// </summary>
    private (int Code, string Output, string Error) RunInProcess(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ShellApp.Run(args, output, error, _ => null, Path.Combine(_folder, "none.json"));
        DropTheRunsScene();
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A run in this process leaves its scene in its world, which is still the current one: drop it now, so that no
    /// later test's scene meets its services.
    /// </summary>
    private static void DropTheRunsScene()
    {
        // Destroying a root changes the world's list of roots, so the loop walks a copy.
        foreach (var root in World.Current.Roots.ToArray()) scenelib.Object.DestroyImmediate(root);
        // The preload, the resources and the script facade are reached through static members and
        // would outlive the run, so they are released along with the scene.
        PreloadManager.DisposePreload();
        GameResourceManager.Dispose();
        ScriptHost.LuaFacadeManager.facade = null;
    }

    /// <summary>Runs the real executable, as a user would, with its data kept in the test's folder.</summary>
    private (int Code, string Output) RunProcess(params string[] args) => RunProcess(false, args);

    /// <summary>
    /// The run must end by itself, through a frame count, a session or a failed start. The limit of
    /// 60 s turns a hang into a failed test.
    /// </summary>
    private (int Code, string Output) RunProcess(bool withoutDisplay, params string[] args)
    {
        using var app = StartProcess(withoutDisplay, args);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "shellgame did not exit within 60 s");
        return (app.ExitCode, app.Output);
    }

    /// <summary>
    /// The local server answers as it does for a build under review, so the boot updates without asking for consent:
    /// nobody is there to click. A test's own options come later and win.
    /// </summary>
    private AppProcess StartProcess(bool withoutDisplay, params string[] args) =>
        new(["--version-reply", "test-endpoint", .. args, "--data-path", DataPath], withoutDisplay);

    /// <summary>
    /// StartProcess appends this path after a test's options, so it wins there; the tests that call
    /// ShellApp.Run themselves put it first, so a case can name another.
    /// </summary>
    private string DataPath => Path.Combine(_folder, "data");
}
