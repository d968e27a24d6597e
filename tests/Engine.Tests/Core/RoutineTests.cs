/*
 * Exercises routine scheduling: when a suspended routine resumes, what it can wait for, what ends
 * it, and how work posted by another thread reaches the main one. Each test builds an
 * EngineFixture first, starts iterators on a Host component and then advances the engine with
 * Frames, so time moves in counted steps. Iterators append to a list as they run, and the content
 * and order of that list show which step ran and when.
 */
using System.Collections;
using scenelib;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : ScriptBehaviour { }

    private sealed class ManualOperation : AsyncOperation
    {
        /// <summary>
        /// Lets the test choose the moment of completion, so a routine can be shown still waiting
        /// before the call and resumed after it.
        /// </summary>
        public void Finish() => Complete();
    }

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "start@" marks the first step.
    /// Each later entry is written on resumption, which puts the entry for wait number i (from 0)
    /// at log[i + 1].
    /// </summary>
    private static IEnumerator Record(List<string> log, Func<int> frame, params object?[] waits)
    {
        log.Add($"start@{frame()}");
        foreach (var w in waits)
        {
            yield return w;
            log.Add($"{Describe(w)}@{frame()}");
        }
    }

    private static string Describe(object? w) => w switch
    {
        null => "null",
        WaitForSeconds s => $"sec{s.Seconds}",
        WaitForSecondsRealtime s => $"real{s.Seconds}",
        _ => w.GetType().Name,
    };

    /// <summary>
    /// The last row follows from a frame step of 0.02 s: frames 2 to 5 add up to 0.08 s, short of
    /// 0.09, and frame 6 reaches 0.10.
    /// </summary>
    public static TheoryData<string, object?, int> WaitCases => new()
    {
        // name, wait, frame on which the routine resumes when started after frame 1
        { "next frame", null, 2 },
        { "end of frame", new WaitForEndOfFrame(), 2 },
        { "fixed step", new WaitForFixedStep(), 2 },
        { "0.09 s scaled", new WaitForSeconds(0.09f), 6 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_wait_resumes_on_the_expected_frame(string name, object? wait, int expectedFrame)
    {
        var f = new EngineFixture();
        var host = new SceneObject(name).AddComponent<Host>();
        var log = new List<string>();
        f.Frames(1);
        host.StartRoutine(Record(log, () => Time.FrameCount, wait));
        f.Frames(8);
        // log[0] is the start entry, so log[1] is the resumption. Both sides go through Describe,
        // so the label matches by construction and the frame number is what is tested.
        Assert.Equal($"{Describe(wait)}@{expectedFrame}", log[1]);
    }

    [Fact]
    public void Scaled_waits_follow_time_scale_and_realtime_waits_do_not()
    {
        var f = new EngineFixture();
        var host = new SceneObject("h").AddComponent<Host>();
        f.Frames(1);
        // From here a frame adds 0.01 s of scaled time but still 0.02 s of real time, so 0.1 s
        // takes about ten frames scaled and five real.
        Time.TimeScale = 0.5f;
        var scaled = host.StartRoutine(Record(new List<string>(), () => 0, new WaitForSeconds(0.1f)));
        var real = host.StartRoutine(Record(new List<string>(), () => 0, new WaitForSecondsRealtime(0.1f)));
        f.Frames(6);  // 0.12 s real, 0.06 s scaled
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        // Brings the total to 11 frames, or 0.11 s scaled, one frame past the 0.1 s wait.
        f.Frames(5);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void Operations_nested_routines_and_other_routines_are_awaited()
    {
        var f = new EngineFixture();
        var host = new SceneObject("h").AddComponent<Host>();
        var op = new ManualOperation();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return op;
            log.Add("after op");
        }
        var outer = host.StartRoutine(Outer());
        // Waits on the handle returned by StartRoutine, not on an iterator, so Waiter observes a
        // routine that is already running. It has to be declared after outer is assigned.
        IEnumerator Waiter() { yield return outer; log.Add("after outer"); }
        host.StartRoutine(Waiter());
        // Enough frames for Inner to finish and Outer to move on to op, where it stays however
        // many more frames run.
        f.Frames(3);
        Assert.Equal(["inner", "inner done", "after inner"], log);
        op.Finish();
        f.Frames(2);
        Assert.Equal(["inner", "inner done", "after inner", "after op", "after outer"], log);
    }

    [Fact]
    public void Routines_end_when_stopped_deactivated_or_destroyed_and_failures_are_logged()
    {
        var f = new EngineFixture();
        var log = new List<string>();
        // The finally block shows that the iterator was disposed. It runs only if the body has
        // already entered the try, so "a disposed" also proves that StartRoutine ran the first
        // step at once, since a is stopped before any frame.
        IEnumerator Forever(string tag) { try { while (true) { log.Add(tag); yield return null; } } finally { log.Add(tag + " disposed"); } }
        // Yields once first, so the exception is thrown while a frame is running and not inside
        // the StartRoutine call.
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("routine boom"); }

        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var c = new SceneObject("c").AddComponent<Host>();
        var stopped = a.StartRoutine(Forever("a"));
        b.StartRoutine(Forever("b"));
        c.StartRoutine(Forever("c"));
        var failing = a.StartRoutine(Failing());
        a.StopRoutine(stopped);
        b.SceneObject.SetActive(false);
        Object.Destroy(c.SceneObject);
        f.Frames(3);
        Assert.True(stopped.IsDone);
        Assert.True(failing.IsDone);
        Assert.Contains("a disposed", log);
        Assert.Contains("b disposed", log);
        Assert.Contains("c disposed", log);
        Assert.Equal(2, log.Count(l => l == "c")); // started, then one more frame before the end-of-frame destruction
        Assert.True(f.Log.Contains("routine boom", LogLevel.Error));
        // Covers the four ways out together: stopped, deactivated, destroyed and failed routines
        // must all leave the scheduler.
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        var f = new EngineFixture();
        int ranOn = -1;
        var t = new Thread(() => f.World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining guarantees that the post has happened, so the -1 checked next means the work is
        // queued and not merely late.
        t.Join();
        Assert.Equal(-1, ranOn);
        f.Frames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
