/*
 * Runs the real shell scripts with a PATH that holds only links to bash and dirname, and checks
 * that each exits with 1 and prints exactly the install-deps message, whichever script was
 * started. Where a summary is given, standard output must end with it.
 */
using System.Diagnostics;

namespace Tools.Tests.Scripts;

public sealed class SetUpScriptTests : IDisposable
{
    private readonly TempFolder _path = new();

    public void Dispose() => _path.Dispose();

    [Theory]
    [InlineData("scripts/install-deps.sh", null)]
    [InlineData("run.sh", null)]
    [InlineData("test.sh", "0 passed, 1 failed, 0 skipped")]
    public async Task Without_dotnet_each_script_names_the_missing_SDK_and_fails(string script, string? summary)
    {
        // A PATH with a shell and nothing else the scripts could reach dotnet through.
        foreach (var tool in new[] { "bash", "dirname" })
            File.CreateSymbolicLink(_path.Sub(tool), Which(tool));
        var start = new ProcessStartInfo(Path.Combine(RepoPaths.Root, script)) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["PATH"] = _path.Path;
        using var process = Process.Start(start)!;
        // Both pipes are drained while the script runs; a full pipe that nobody reads would block
        // it and it would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // After 30 seconds the wait is cancelled and throws, so a hanging script fails the test.
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, process.ExitCode);
        Assert.Equal("install-deps: the .NET 10 SDK is missing (no dotnet on PATH); install it (https://dot.net), then rerun\n", await error);
        if (summary != null) Assert.EndsWith(summary + "\n", await output);
    }

    private static string Which(string tool) =>
        new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, tool)).First(File.Exists);
}
