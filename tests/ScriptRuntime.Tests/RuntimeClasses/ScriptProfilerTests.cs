/*
 * Checks that profiler samples nest like a stack, that counts and times add up per name, and that
 * the report is sorted by cost. The profiler is static, so Reset runs before and after each test,
 * and the collection keeps its tests from running in parallel.
 */
using ScriptRuntime;

[Collection(nameof(ScriptProfiler))]
public sealed class ScriptProfilerTests : IDisposable
{
    public ScriptProfilerTests() => ScriptProfiler.Reset();

    public void Dispose() => ScriptProfiler.Reset();

    [Fact]
    public void Nested_samples_count_and_time_per_name_and_the_report_lists_the_costliest_first()
    {
        for (int i = 0; i < 3; i++)
        {
            ScriptProfiler.BeginSample("frame");
            ScriptProfiler.BeginSample("layout");
            Thread.Sleep(2);
            ScriptProfiler.EndSample("layout");
            // Without a name this ends the innermost open sample, which is "frame" now that
            // "layout" has ended.
            ScriptProfiler.EndSample();
        }

        Assert.Equal(3, ScriptProfiler.GetCount("frame"));
        Assert.Equal(3, ScriptProfiler.GetCount("layout"));
        Assert.Equal(0, ScriptProfiler.GetCount("never"));
        // Three sleeps of 2 ms give at least 6, and "frame" encloses them, so its total cannot be
        // smaller.
        Assert.True(ScriptProfiler.GetTotalMilliseconds("layout") >= 6);
        Assert.True(ScriptProfiler.GetTotalMilliseconds("frame") >= ScriptProfiler.GetTotalMilliseconds("layout"));
        var lines = ScriptProfiler.Report().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("frame: 3 calls, ", lines[0]);
        Assert.StartsWith("layout: 3 calls, ", lines[1]);
        Assert.Equal(0, ScriptProfiler.OpenCount);
    }

    [Fact]
    public void Unmatched_ends_are_refused_and_leave_the_open_sample_open()
    {
        Assert.Throws<InvalidOperationException>(() => ScriptProfiler.EndSample());
        ScriptProfiler.BeginSample("outer");
        var e = Assert.Throws<InvalidOperationException>(() => ScriptProfiler.EndSample("inner"));
        Assert.Contains("\"outer\"", e.Message);
        Assert.Equal(1, ScriptProfiler.OpenCount);
        Assert.Throws<ArgumentException>(() => ScriptProfiler.BeginSample(""));

        // Reset also discards the sample still open.
        ScriptProfiler.Reset();
        Assert.Equal(0, ScriptProfiler.OpenCount);
        Assert.Equal("", ScriptProfiler.Report());
    }
}
