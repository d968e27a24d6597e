using System.Runtime.InteropServices;
using scenelib;
using StbImageSharp;

namespace App.Tests;

public sealed class ShellAppTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("app-tests-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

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
        var shot = Path.Combine(_folder, "headless.png");
        var (code, output) = RunProcess("--headless", "--frames", "600", "--screenshot", shot, "--width", "640", "--height", "360");

        Assert.True(code == 0, output);
        Assert.Contains("ran 600 frames headless", output);
        // The script host started from the packaged demo data and ran its entry points.
        Assert.Contains("init", output);
        Assert.Contains("开始生成main.lua", output);
        Assert.Contains("demo Setup", output);
        AssertScene(shot, 640, 360);
        Assert.Contains("ran 600 frames headless", File.ReadAllText(Path.Combine(_folder, "data", "logs", "shellgame.log")));
    }

    [WindowFact]
    public void The_window_shows_the_scene_in_its_screenshot()
    {
        var shot = Path.Combine(_folder, "window.png");
        var (code, output) = RunProcess("--frames", "5", "--screenshot", shot, "--width", "400", "--height", "300");

        Assert.True(code == 0, output);
        AssertScene(shot, 400, 300);
    }

    [Fact]
    public void Without_a_display_the_app_says_so_and_fails_instead_of_hanging()
    {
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

    private static void AssertScene(string path, int width, int height)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        Color32 At(int x, int yUp)
        {
            var i = ((height - 1 - yUp) * width + x) * 4;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
        }
        Assert.Equal((Color32)ShellScene.Background, At(2, 2));
        // The demo's Setup builds a blue panel in the middle of the screen through the script binding.
        var panel = At(width / 2 - 150, height / 2 - 50);
        Assert.True(Math.Abs(panel.R - 41) <= 2 && Math.Abs(panel.G - 107) <= 2 && Math.Abs(panel.B - 191) <= 2, $"panel pixel {panel}");
    }

    private (int Code, string Output, string Error) RunInProcess(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = ShellApp.Run(args, output, error, _ => null, Path.Combine(_folder, "none.json"));
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Runs the real executable, as a user would, with its data kept in the test's folder.</summary>
    private (int Code, string Output) RunProcess(params string[] args) => RunProcess(false, args);

    private (int Code, string Output) RunProcess(bool withoutDisplay, params string[] args)
    {
        using var app = StartProcess(withoutDisplay, args);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "shellgame did not exit within 60 s");
        return (app.ExitCode, app.Output);
    }

    private AppProcess StartProcess(bool withoutDisplay, params string[] args) =>
        new([.. args, "--data-path", DataPath], withoutDisplay);

    private string DataPath => Path.Combine(_folder, "data");
}
