using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// The real executable with a game whose scripts run away: one that allocates without end (with the default ceiling
/// on the scripts' heap), one that never returns from Update. The scripts are loose files in the data root, which
/// win over the bundles; their Setup stores a preference without saving it, so the file shows the orderly quit.
/// </summary>
public sealed class RunawayScriptTests : IDisposable
{
    /// <summary>Past this much resident memory the run is killed: the ceiling failed, and the machine is kept safe.</summary>
    private const long ResidentGuard = 4L << 30;

    private readonly string _folder = Directory.CreateTempSubdirectory("runaway-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string DataPath => Path.Combine(_folder, "data");

    [Fact]
    public void A_script_whose_heap_keeps_growing_fails_at_the_ceiling_and_the_app_ends_in_order_with_exit_1()
    {
        var output = RunAllocating("""
            kept = {}
            function Update()
              for i = 1, 200000 do kept[#kept + 1] = { i } end
            end
            """, ShellApp.Failure);

        var error = output.IndexOf("not enough memory (the script heap is at its ceiling of 1024 MiB)", StringComparison.Ordinal);
        var end = output.IndexOf("Quitting: the scripts' heap stays at its ceiling of 1024 MiB even after a full collection (the ceiling is --script-heap-mib (default); 0: none)", StringComparison.Ordinal);
        Assert.True(error >= 0 && end > error, output);
    }

    [Fact]
    public void A_script_that_frees_what_it_allocated_fails_at_the_ceiling_and_the_frames_go_on()
    {
        var output = RunAllocating("""
            frames = 0
            function Update()
              frames = frames + 1
              if frames == 10 or frames == 20 then
                local t = {}
                for i = 1, 1e9 do t[i] = { i } end
              end
              if frames == 30 then
                print("runaway frame 30")
                scenelib.Application.Quit()
              end
            end
            """, ShellApp.Success);

        Assert.Equal(2, Count(output, "not enough memory (the script heap is at its ceiling of 1024 MiB)"));
        Assert.Contains("runaway frame 30", output);
        Assert.DoesNotContain("Quitting:", output);
    }

    [Fact]
    public void A_script_that_never_returns_is_reported_after_5_s_and_SIGTERM_ends_the_app_in_order_within_2_s()
    {
        using var app = Start("""
            frames = 0
            function Update()
              frames = frames + 1
              if frames > 30 then
                while true do end
              end
            end
            """, "--headless", "--frames", "0");

        Assert.True(app.WaitForOutput("has run for 5", TimeSpan.FromSeconds(60)), app.Output);
        Assert.Contains("script call function 'Update' has run for 5", app.Output);
        Assert.Contains("s without returning; now at Main.lua:9 in function 'Update'. It is left running (quitting the app interrupts it)", app.Output);
        var watch = Stopwatch.StartNew();
        app.Signal(PosixSignal.SIGTERM);

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(10)), "no exit within 10 s of the signal\n" + app.Output);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"exit {watch.Elapsed.TotalSeconds:0.00} s after the signal");
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        var output = app.Output;
        Assert.Contains("Main.lua:9: script interrupted: SIGTERM received, the app is quitting", output);
        Assert.Equal(1, Count(output, "has run for 5"));
        Assert.Matches("ran [0-9]+ frames headless", output);
        AssertPreferencesSaved();
    }

    private AppProcess Start(string update, params string[] args)
    {
        var scripts = Directory.CreateDirectory(Path.Combine(DataPath, "Android", "Lua")).FullName;
        File.WriteAllText(Path.Combine(scripts, "Main.lua"), $$"""
            function Setup()
              Framework.GameCore.Utils.GameCookie.SetKeyAsInt("runaway.setup", 1)
              print("runaway Setup")
            end
            {{update}}
            """);
        return new AppProcess(["--version-reply", "test-endpoint", .. args, "--data-path", DataPath]);
    }

    /// <summary>
    /// Runs the game headless with <paramref name="update"/> until it ends, killing it past <see cref="ResidentGuard"/>;
    /// checks the exit code, the orderly quit and that the heap stayed near its ceiling, and returns the output.
    /// </summary>
    private string RunAllocating(string update, int exitCode)
    {
        using var app = Start(update, "--headless", "--frames", "0");
        var watch = Stopwatch.StartNew();
        long peak = 0;
        while (!app.WaitForExit(TimeSpan.FromMilliseconds(50)))
        {
            peak = Math.Max(peak, app.ResidentBytes);
            Assert.True(peak < ResidentGuard, $"killed at {peak >> 20} MiB resident\n{app.Output}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), $"no exit within 90 s\n{app.Output}");
        }
        Assert.True(app.ExitCode == exitCode, app.Output);
        Assert.Matches("ran [0-9]+ frames headless", app.Output);
        AssertPreferencesSaved();
        Assert.True(peak < 2L << 30, $"resident memory reached {peak >> 20} MiB");
        return app.Output;
    }

    private void AssertPreferencesSaved() =>
        Assert.Contains("\"runaway.setup\"", File.ReadAllText(Path.Combine(DataPath, "prefs.json")));

    private static int Count(string text, string fragment)
    {
        int count = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) count++;
        return count;
    }
}
