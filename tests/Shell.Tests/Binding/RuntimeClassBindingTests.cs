/*
 * Checks that script calls to the logger, the profiler and the injection station reach the host's
 * static classes. Those classes keep their sinks, counts and injected functions outside the
 * BoundState, so each test undoes its changes in a finally block. Results are read from the host
 * side, from the script side, or from both.
 */
using scenelib;
using ScriptRuntime;

namespace Shell.Tests.Binding;

/// <summary>The runtime's logger, profiler and injection station as scripts reach them.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class RuntimeClassBindingTests
{
    [Fact]
    public void The_logger_writes_script_lines_to_the_engine_log_at_their_level()
    {
        using var t = new BoundState();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // The sink is removed even when the script fails, or it would go on collecting lines from
        // later tests.
        try { t.Run("ScriptLogger.Log('one') ScriptLogger.LogWarning('two') ScriptLogger.LogError('three')"); }
        finally { Log.RemoveSink(log); }
        Assert.Equal([(LogLevel.Info, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three")], log.Lines);
    }

    [Fact]
    public void The_profiler_counts_script_samples_and_refuses_an_unmatched_end()
    {
        using var t = new BoundState();
        // Counts are static, so samples left from earlier work would spoil the exact count of 4.
        ScriptProfiler.Reset();
        try
        {
            t.Run("for i = 1, 4 do ScriptProfiler.BeginSample('tick') ScriptProfiler.EndSample('tick') end");
            Assert.Equal(4.0, t.Eval("return ScriptProfiler.GetCount('tick')"));
            Assert.StartsWith("tick: 4 calls", (string)t.Eval("return ScriptProfiler.Report()")!);
            // The four pairs above are balanced, so nothing is open and this end has no begin to
            // match.
            Assert.Contains("EndSample without an open sample", t.Fail("ScriptProfiler.EndSample()").Message);
        }
        finally { ScriptProfiler.Reset(); }
    }

    [Fact]
    public void A_script_injects_functions_around_a_host_method_and_takes_them_out()
    {
        using var t = new BoundState();
        var calls = new List<string>();
        // The station is static and holds functions that belong to this state, so they must be
        // cleared before the state is closed.
        try
        {
            t.Run("""
                log = {}
                local S, T = ScriptRuntime.InjectionStation, ScriptRuntime.InjectType
                S.Inject('Shop.Buy', T.Before, function(self) log[#log + 1] = 'before ' .. self end)
                S.Inject('Shop.Buy', T.Replace, function(self) log[#log + 1] = 'instead' end)
                """);
            // The string item reaches the script functions as self. Before runs first, then
            // Replace takes the place of the host action, which is why calls stays empty.
            InjectionStation.Invoke("Shop.Buy", "item", () => calls.Add("host"));
            Assert.Equal("before item,instead", t.Eval("return table.concat(log, ',')"));
            Assert.Empty(calls);

            Assert.Equal(true, t.Eval("return ScriptRuntime.InjectionStation.Remove('Shop.Buy', ScriptRuntime.InjectType.Replace)"));
            // With Replace removed the host action runs again; the Before function is still in
            // place, but its log is not read here.
            InjectionStation.Invoke("Shop.Buy", "item", () => calls.Add("host"));
            Assert.Equal(["host"], calls);
            // The number 5 stands where a function belongs, so Inject must refuse it when called
            // and not later at Invoke.
            Assert.Contains("function expected", t.Fail("ScriptRuntime.InjectionStation.Inject('x', ScriptRuntime.InjectType.After, 5)").Message);
        }
        finally { InjectionStation.Clear(); }
    }
}
