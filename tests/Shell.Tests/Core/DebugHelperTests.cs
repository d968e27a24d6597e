/*
 * Checks what DebugHelper sends to the engine log: time-stamped info lines for texts, formats,
 * objects and failed conditions, an error line for a broken assert format, and a call stack when
 * there is no text to show. Each test writes through DebugHelper and reads the lines back from its
 * own LogCapture, which xUnit creates anew with the test class for each case. The log and the
 * enable switch belong to the whole process, so the class joins the collection that does not run
 * in parallel.
 */
using System.Text.RegularExpressions;
using Framework.Logging;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class DebugHelperTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // One test turns this process-wide switch off; left off, it would silence the lines that
        // later tests expect.
        DebugHelper.enable = true;
        _log.Dispose();
    }

    /// <summary>
    /// A null expectation means that no line may appear. The actions run inside the test, once the
    /// capture is attached.
    /// </summary>
    public static TheoryData<string, Action, string?> Lines => new()
    {
        { "plain text", () => DebugHelper.Assert("CDN path:http://127.0.0.1/game2"), "Assert: CDN path:http://127.0.0.1/game2" },
        { "formatted", () => DebugHelper.Assert("v {0} of {1}", 2, "x"), "Assert: v 2 of x" },
        { "braces, null parameters", () => DebugHelper.Assert("json {\"a\":1}", (object[]?)null), "Assert: json {\"a\":1}" },
        { "braces, no parameters", () => DebugHelper.Assert("json {\"a\":1}", Array.Empty<object>()), "Assert: json {\"a\":1}" },
        { "false condition", () => DebugHelper.Assert(false, "failed {0}", 7), "Assert: failed 7" },
        { "object", () => DebugHelper.Assert((object)42), "Assert: 42" },
        { "object whose text fails", () => DebugHelper.Assert(new UnprintableObject()), null },
        { "true condition", () => DebugHelper.Assert(true, "never"), null },
        { "custom line", () => DebugHelper.CustomLog("n={0}", 3), "n=3" },
        { "custom line with braces", () => DebugHelper.CustomLog("{not a format}"), "{not a format}" },
        { "custom line, broken format", () => DebugHelper.CustomLog("{0} {1}", 1), null },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Writes_one_time_stamped_info_line(string _, Action write, string? expected)
    {
        write();

        if (expected == null)
        {
            Assert.Empty(_log.Lines);
            return;
        }
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        // The expected text holds braces, dots and quotes, so it is escaped to match literally,
        // and the anchors rule out extra text around it.
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\] " + Regex.Escape(expected) + "$", line.Message);
    }

    [Fact]
    public void A_broken_assert_format_writes_the_error_line()
    {
        DebugHelper.Assert("{0} and {1}", 1);

        Assert.Equal([(LogLevel.Error, "Assert failed!")], _log.Lines);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_assert_without_text_writes_the_call_stack(string? text)
    {
        DebugHelper.Assert(false, text);
        DebugHelper.Assert();

        Assert.Equal(2, _log.Lines.Count);
        Assert.All(_log.Messages, m =>
        {
            Assert.Contains("Assert: <color=#cc0000>no assert detail, stacktrace is:\n", m);
            Assert.Contains(nameof(An_assert_without_text_writes_the_call_stack), m);
            Assert.EndsWith("</color>", m);
        });
    }

    [Fact]
    public void Nothing_is_written_while_disabled()
    {
        DebugHelper.enable = false;

        DebugHelper.Assert();
        DebugHelper.Assert("text");
        DebugHelper.Assert("{0} {1}", 1);
        DebugHelper.CustomLog("text");
        // The count must stay 0: while disabled, the object is not even asked for its text.
        var counted = new UnprintableObject();
        DebugHelper.Assert(counted);

        Assert.Empty(_log.Lines);
        Assert.Equal(0, counted.TextsAsked);
    }

    private sealed class UnprintableObject
    {
        public int TextsAsked { get; private set; }

        public override string ToString()
        {
            TextsAsked++;
            throw new InvalidOperationException("no text");
        }
    }
}
