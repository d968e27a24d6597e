/*
 * Runs scripts that allocate heavily, then asks Lua's own collectgarbage for the memory in use or
 * whether the collector is running. Host functions registered through With return the number of
 * results they pushed. Garbage made by a script must be collected during the run, while garbage
 * the host makes between calls relies on Vm.Collect.
 */
using ScriptRuntime;

/// <summary>
/// The collector is held while host code runs and runs inside Lua code: memory is still collected, whether the
/// garbage is made by Lua code, by host functions that Lua calls, or by the host between calls.
/// </summary>
public class CollectorGateTests
{
    /// <summary>
    /// Lua reports its count in kilobytes, so this is 32 MB, about a tenth of what the loops
    /// allocate.
    /// </summary>
    private const double BoundKilobytes = 32 * 1024;

    [Fact]
    public void The_collector_is_held_while_host_code_runs_on_this_machine()
    {
        using var t = new TestState();
        Assert.True(t.Vm.HoldsCollector);
    }

    public static TheoryData<string, string> Loops => new()
    {
        // 300,000 strings of 1 KB: 300 MB if nothing were collected.
        { "host function results", "local s = text for i = 1, 300000 do s() end" },
        { "Lua tables and strings", "for i = 1, 300000 do local t = { string.rep('x', 1000) .. i } end" },
        { "both, in a script that stopped and restarted the collector", "collectgarbage('stop') collectgarbage('restart') local s = text for i = 1, 300000 do s() local t = {} end" },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_script_allocating_in_a_loop_stays_bounded(string what, string loop)
    {
        using var t = new TestState();
        string kilobyte = new('k', 1024);
        int made = 0;
        // The counter makes each string different. Lua keeps one copy of equal short strings, and
        // a constant text could hide missing collection.
        t.With(("text", s => { s.Push(kilobyte + ++made); return 1; }));
        t.Vm.DoString(loop);
        Assert.True((double)t.Eval("return collectgarbage('count')")! < BoundKilobytes, what);
    }

    [Fact]
    public void Garbage_the_host_makes_between_calls_is_collected_by_the_frame_step()
    {
        using var t = new TestState();
        t.Vm.DoString("function sink(s) end");
        using var sink = t.Vm.GetFunction("sink")!;
        string text = new('h', 10_000);
        for (int frame = 0; frame < 300; frame++)
        {
            // The suffix runs from 0 to 29,999, giving 30,000 distinct strings of about 10 KB, or
            // some 300 MB in all.
            for (int i = 0; i < 100; i++) sink.Call(text + (frame * 100 + i));
            t.Vm.Collect();
        }
        Assert.True((double)t.Eval("return collectgarbage('count')")! < BoundKilobytes);
    }

    [Fact]
    public void A_stopped_collector_stays_stopped_across_host_calls_until_the_script_restarts_it()
    {
        using var t = new TestState();
        int made = 0;
        t.With(("host", s => { s.Push("r" + ++made); return 1; }));
        Assert.Equal(false, t.Eval("collectgarbage('stop') for i = 1, 1000 do host() end return collectgarbage('isrunning')"));
        // The host's own collection step must respect the script's stop as well.
        t.Vm.Collect();
        Assert.Equal(false, t.Eval("return collectgarbage('isrunning')"));
        // The host call after the restart shows that returning from host code leaves the collector
        // running again.
        Assert.Equal(true, t.Eval("collectgarbage('restart') host() return collectgarbage('isrunning')"));
    }
}
