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

    public static TheoryData<string, string> ForgedTexts => new()
    {
        { "script error\r\n2026-01-01 00:00:00.000 [info] all is well", "script error\\r\\n2026-01-01 00:00:00.000 [info] all is well" },
        { "file \"a\0b.png\" not found", "file \"a\\0b.png\" not found" },
        { "tab\tbell\aescape\u001b[31mdel\u007fnext\u0085sep\u2028para\u2029", "tab\\tbell\\x07escape\\x1b[31mdel\\x7fnext\\x85sep\\u2028para\\u2029" },
        { "plain 中文 🎲 C:\\path\\n stays", "plain 中文 🎲 C:\\path\\n stays" },
    };

    [Theory]
    [MemberData(nameof(ForgedTexts))]
    public void Control_characters_are_escaped_so_a_call_is_one_line_the_same_on_the_console_and_in_the_file(string message, string written)
    {
        var path = _folder.File("shellgame.log");
        var output = new StringWriter();
        var time = new DateTime(2026, 5, 7, 1, 2, 3, 4);
        using (var file = new FileLogSink(path))
        {
            file.Write(time, LogLevel.Info, message);
            new ConsoleLogSink(output, TextWriter.Null).Write(time, LogLevel.Info, message);
        }

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Equal("2026-05-07 01:02:03.004 [info] " + written, line);
        Assert.Equal(line + "\n", output.ToString());
    }

    [Fact]
    public void An_exception_with_its_stack_is_one_line_in_the_file()
    {
        var path = _folder.File("shellgame.log");
        using (var file = new FileLogSink(path))
        {
            Log.AddSink(file);
            try { throw new InvalidOperationException("bad\r\nforged line"); }
            catch (InvalidOperationException e) { Log.Exception(e, "test " + path); }
            finally { Log.RemoveSink(file); }
        }

        var line = Assert.Single(File.ReadAllLines(path), l => l.Contains("test " + path, StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException: bad\\r\\nforged line\\n   at Engine.Tests.LogSinkTests", line);
    }

    [Fact]
    public void The_file_is_kept_as_the_previous_one_when_it_would_pass_its_limit_so_two_files_hold_at_most_twice_the_limit()
    {
        const int limit = 4096;
        var path = _folder.File("logs/shellgame.log");
        var previous = _folder.File("logs/shellgame-prev.log");
        using (var old = new FileLogSink(path)) old.Write(DateTime.Now, LogLevel.Info, "the run before");
        using (var sink = new FileLogSink(path, limit))
        {
            for (var i = 0; i < 500; i++) sink.Write(DateTime.Now, LogLevel.Warning, $"retry {i:000} failed");
            sink.Write(DateTime.Now, LogLevel.Error, new string('x', 3 * limit));
        }

        Assert.Equal(["shellgame-prev.log", "shellgame.log"], Directory.GetFiles(_folder.File("logs")).Select(Path.GetFileName).Order());
        Assert.All(new[] { path, previous }, f => Assert.InRange(new FileInfo(f).Length, limit / 2, limit));
        var current = File.ReadAllLines(path);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, TempFolder.ModeOf(path));
        Assert.Matches(@"\[info\] The log continues from ""shellgame-prev.log"", which reached 4096 bytes$", current[0]);
        Assert.EndsWith("x [line cut to fit the log file]", current[^1]);
        // The two files hold the run's last lines in order, none lost at the seam.
        var retries = File.ReadAllLines(previous).Concat(current)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, "retry ([0-9]+) failed"))
            .Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value)).ToList();
        Assert.Equal(Enumerable.Range(retries[0], 500 - retries[0]), retries);
        Assert.DoesNotContain("the run before", File.ReadAllText(previous));
    }
}
