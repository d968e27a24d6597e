using scenelib;

namespace Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_sink_keeps_whole_lines_from_many_threads()
    {
        var path = _folder.File("logs/shellgame.log");
        using (var sink = new FileLogSink(path))
        {
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++) sink.Write(DateTime.Now, LogLevel.Warning, $"thread {t} line {i}");
            });
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[warning\] thread \d line \d+$", l));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(path));
    }

    [Fact]
    public void The_file_sink_keeps_the_previous_run_beside_the_new_one()
    {
        var path = _folder.File("shellgame.log");
        using (var first = new FileLogSink(path)) first.Write(DateTime.Now, LogLevel.Info, "first run");
        using (var second = new FileLogSink(path)) second.Write(DateTime.Now, LogLevel.Info, "second run");

        Assert.Contains("second run", File.ReadAllText(path));
        Assert.DoesNotContain("first run", File.ReadAllText(path));
        Assert.Contains("first run", File.ReadAllText(_folder.File("shellgame-prev.log")));
    }

    [Fact]
    public void The_console_sink_sends_warnings_and_errors_to_standard_error()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleLogSink(output, error);

        sink.Write(DateTime.Now, LogLevel.Info, "hello");
        sink.Write(DateTime.Now, LogLevel.Warning, "careful");
        sink.Write(DateTime.Now, LogLevel.Error, "broken");

        Assert.Contains("[info] hello", output.ToString());
        Assert.DoesNotContain("careful", output.ToString());
        Assert.Contains("[warning] careful", error.ToString());
        Assert.Contains("[error] broken", error.ToString());
    }
}
