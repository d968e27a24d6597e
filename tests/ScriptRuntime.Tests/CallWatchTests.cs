/*
 * Checks the interrupt and the long-call report of a script VM against real time. A test hands its
 * body to OnOwnThread, which builds a TestState, adds two host functions, starts the watch and
 * passes the result or the failure back. Interrupts come from a timer thread while a call is
 * running, or from the body before the call. The log sink is registered globally for the length of
 * a test, and the class runs in the serial collection.
 */
using System.Diagnostics;
using scenelib;
using ScriptRuntime;

/// <summary>
/// The call watch: a call that runs long is reported once, naming the function and where it is; after an interrupt, a
/// call that does not return within the grace fails with a script error, compiled loops included. Each case runs its
/// state on a thread of its own, so that a call the watch fails to stop fails the test instead of hanging the run.
/// </summary>
[Collection(SerialCollection.Name)]
public class CallWatchTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public CallWatchTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    /// <summary>
    /// Each pair is a description for the failure message and the code that becomes the body of
    /// Update. The pcall case catches the interrupt's error and loops again, so raising it once is
    /// not enough. host and callBack are the functions OnOwnThread registers.
    /// </summary>
    public static TheoryData<string, string> NeverReturning => new()
    {
        { "an empty compiled loop", "while true do end" },
        { "a compiled counting loop", "local n = 0 while true do n = n + 1 end" },
        { "a numeric for without end", "for i = 1, math.huge do end" },
        { "a loop with an inlined call", "local function f(x) return x + 1 end local n = 0 while true do n = f(n) end" },
        { "an interpreted loop", "jit.off() while true do end" },
        { "a loop in a coroutine", "coroutine.wrap(function() while true do end end)()" },
        { "a loop that catches every error", "while true do pcall(function() while true do end end) end" },
        { "a loop calling the host", "while true do host() end" },
        { "a loop under a host call", "callBack(function() while true do end end)" },
    };

    [Theory]
    [MemberData(nameof(NeverReturning))]
    public void An_interrupt_stops_a_call_that_never_returns_within_two_seconds(string what, string loop)
    {
        var (error, elapsed) = OnOwnThread(t =>
        {
            t.Vm.DoString($"function Update() {loop} end", "@Main.lua");
            using var update = t.Vm.GetFunction("Update")!;
            var watch = Stopwatch.StartNew();
            // Fires once after 300 ms on another thread, since this one is held inside Update by
            // then.
            var timer = new Timer(_ => t.Vm.Interrupt("the test is over"), null, 300, Timeout.Infinite);
            var error = Record.Exception(() => update.Call());
            timer.Dispose();
            // Takes off the wait before the timer, so the two seconds count from the interrupt and
            // include the grace.
            return (error, watch.Elapsed - TimeSpan.FromMilliseconds(300));
        });
        var scriptError = Assert.IsType<ScriptError>(error);
        Assert.Contains("script interrupted: the test is over", scriptError.Message);
        Assert.True(elapsed < TimeSpan.FromSeconds(2), $"{what}: stopped {elapsed.TotalSeconds:0.00} s after the interrupt");
    }

    [Fact]
    public void A_compiled_loop_that_has_run_many_frames_is_stopped_too()
    {
        var (error, compiledFrames) = OnOwnThread(t =>
        {
            // Update runs its loop a few thousand times a frame: compiled long before the frame that never ends.
            t.Vm.DoString("frames = 0 function Update() frames = frames + 1 local n = 0 while frames > 100 or n < 5000 do n = n + 1 end end", "@Main.lua");
            using var update = t.Vm.GetFunction("Update")!;
            // These calls bring frames to 100, each looping 5000 times. The next call makes it
            // 101, so frames > 100 holds and the loop never ends.
            for (int frame = 0; frame < 100; frame++) update.Call();
            var timer = new Timer(_ => t.Vm.Interrupt("quit"), null, 300, Timeout.Infinite);
            var error = Record.Exception(() => update.Call());
            timer.Dispose();
            // Gives frames only if the compiler is on, otherwise false, so the comparison with 101
            // checks both. It also shows that the state still runs code after the interrupt.
            return (error, t.Eval("return jit.status() and frames"));
        });
        Assert.Contains("script interrupted: quit", Assert.IsType<ScriptError>(error).Message);
        Assert.Equal(101.0, compiledFrames);
    }

    [Fact]
    public void Calls_that_return_within_the_grace_are_left_alone_and_later_long_calls_are_stopped()
    {
        var (quick, slow) = OnOwnThread(t =>
        {
            t.Vm.DoString("function busy(seconds) local stop = os.clock() + seconds while os.clock() < stop do end end");
            using var busy = t.Vm.GetFunction("busy")!;
            // Asked for once, before either call. The first call takes 0.2 s and must end
            // normally; the second would take 30 s and has to be stopped by the same request.
            Assert.True(t.Vm.Interrupt("quitting"));
            var quick = Record.Exception(() => busy.Call(0.2));
            var slow = Record.Exception(() => busy.Call(30.0));
            return (quick, slow);
        });
        Assert.Null(quick);
        Assert.Contains("script interrupted: quitting", Assert.IsType<ScriptError>(slow).Message);
    }

    [Fact]
    public void A_long_call_is_reported_once_with_its_function_and_place_and_short_calls_are_not()
    {
        OnOwnThread(t =>
        {
            t.Vm.DoString("""
                local function spin(seconds)
                  local stop = os.clock() + seconds
                  while os.clock() < stop do end
                end
                function Update(seconds)
                  spin(seconds)
                end
                """, "@Main.lua");
            using var update = t.Vm.GetFunction("Update")!;
            update.Call(0.05);
            // Three times the limit of 400 ms, yet it may give only one report. With the 0.6 s
            // call that makes two; the 0.05 s call stays below the limit.
            update.Call(1.2);
            update.Call(0.6);
            return 0;
        }, warnAfter: TimeSpan.FromMilliseconds(400));
        var reports = _log.Lines.Where(l => l.Message.StartsWith("script call ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Equal(LogLevel.Warning, r.Level));
        Assert.Matches(@"^script call function 'Update' has run for [0-9.]+ s without returning; now at Main\.lua:3 in function 'spin'\. ", reports[0].Message);
    }

    [Fact]
    public void An_unwatched_state_cannot_be_interrupted()
    {
        // Made directly and not through OnOwnThread, so StartWatch has not been called and
        // Interrupt answers false.
        using var t = new TestState();
        Assert.False(t.Vm.Interrupt("nobody listens"));
    }

    /// <summary>Runs <paramref name="body"/> on a watched state made on a thread of its own; fails when it has not ended in 10 s.</summary>
    private static T OnOwnThread<T>(Func<TestState, T> body, TimeSpan? warnAfter = null)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var t = new TestState();
                // Callbacks return their number of results, here none. callBack runs the script
                // function given as its first argument, which puts a host call between Update and
                // the loop.
                t.With(("host", s => 0), ("callBack", s => { using var f = s.CheckFunction(1)!; f.Call(); return 0; }));
                // The default of a minute is longer than the 10 s a body may take, so only tests
                // that pass a limit get reports.
                t.Vm.StartWatch(warnAfter ?? TimeSpan.FromMinutes(1));
                result = body(t);
            }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        // A successful Join also makes the thread's writes to result and failure visible here.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the script call was not stopped: its thread still runs");
        // Failed asserts inside the body arrive here too, wrapped so that their own stack trace is
        // kept.
        if (failure != null) throw new AggregateException(failure);
        return result;
    }
}
