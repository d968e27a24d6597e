/*
 * Starts the built bundler assembly as a separate process and checks its console text and exit
 * code. Both tests go through Run, which starts the process, collects its two output streams and
 * hands back the code with the text. Code 0 stands for help, 1 for faulty content and 2 for a
 * command line that cannot be parsed.
 */
using System.Diagnostics;
using Bundler;

namespace Tools.Tests.Bundler;

/// <summary>The bundler as a build script runs it: what it prints and the exit code the script acts on.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(ContentBuilder).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody reads
        // would block on its write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the bundler did not exit within 60 s");
        return (process.ExitCode, output.Result, error.Result);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--include", "runtime/Lua=Lua", "--help")] // as scripts/bundler.sh passes it on
    public void Help_describes_the_options_and_the_content_layout(params string[] args)
    {
        var (code, output, _) = Run(args);
        Assert.Equal(0, code);
        foreach (var part in new[] { "--cdn-only ID", "--sign-key FILE", "keygen DIR", "Content layout", "games/ID/", "NAME.sprites.json", "published/", "StreamingAssets/ID/AndroidID/" })
            Assert.Contains(part, output);
    }

    [Fact]
    public void Problems_are_printed_one_a_line_with_exit_code_1_and_a_wrong_command_line_gives_2()
    {
        _temp.Put("content/resource-version.txt", "1.0");
        _temp.Put("content/games/0/lua/Main.lua", "if then");
        _temp.Put("content/games/0/lua/Lobby.lua", "x = ");
        // The folder is named but not created, so its absence after the run shows that the bundler
        // wrote nothing.
        var output = _temp.Sub("out");

        // Three faults are set up: game 3 has no folder and two scripts do not parse. The expected
        // text fixes their order, with the option first, then Lobby.lua before Main.lua although
        // Main.lua was put first.
        var (code, _, error) = Run("--content", _temp.Sub("content"), "--out", output, "--cdn-only", "3");

        Assert.Equal(1, code);
        Assert.Equal(
            [
                $"error: --cdn-only 3: the content has no game 3 ({_temp.Sub("content/games/3")})",
                $"error: {_temp.Sub("content/games/0/lua/Lobby.lua")}:1: unexpected symbol near '<eof>'",
                $"error: {_temp.Sub("content/games/0/lua/Main.lua")}:1: unexpected symbol near 'then'",
                "3 problems; nothing was written",
            ],
            error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.False(Directory.Exists(output));

        // "first" is not a number, so this fails as usage before the content faults count.
        var usage = Run("--content", _temp.Sub("content"), "--out", output, "--cdn-only", "first");
        Assert.Equal(2, usage.Code);
        Assert.StartsWith("usage: bundler", usage.Error);
    }
}
