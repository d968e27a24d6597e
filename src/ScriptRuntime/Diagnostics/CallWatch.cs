using System.Diagnostics;

namespace ScriptRuntime.Diagnostics;

/// <summary>
/// Watches the calls into a state's scripts from a thread of its own. It kills nothing by itself: a call that has run
/// longer than <see cref="WarnAfter"/> is reported once, naming the function and where it is; only after
/// <see cref="Interrupt"/> is a call that does not return within <see cref="InterruptGrace"/> stopped, with a script
/// error. Calls are told apart by the state's call sequence (odd while one is open), read every <see cref="Poll"/>:
/// the main thread pays nothing but the sequence's two increments per call.
/// </summary>
internal sealed class CallWatch : IDisposable
{
    public static readonly TimeSpan DefaultWarnAfter = TimeSpan.FromSeconds(5);

    /// <summary>How long a call may go on after an interrupt was asked for: calls that end on their own end undisturbed.</summary>
    public static readonly TimeSpan InterruptGrace = TimeSpan.FromSeconds(0.5);

    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    private readonly LuaVm _vm;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new();
    private readonly object _gate = new();
    private string? _interruptReason;
    private long _interruptAt;

    public CallWatch(LuaVm vm, TimeSpan warnAfter)
    {
        _vm = vm;
        WarnAfter = warnAfter;
        _thread = new Thread(Run) { IsBackground = true, Name = "script call watch" };
        _thread.Start();
    }

    public TimeSpan WarnAfter { get; }

    /// <summary>
    /// From any thread: from now on, a call still running <see cref="InterruptGrace"/> after this (or after it began)
    /// is stopped. The first reason stays.
    /// </summary>
    public void Interrupt(string reason)
    {
        lock (_gate)
        {
            if (_interruptReason != null) return;
            _interruptReason = reason;
            _interruptAt = Stopwatch.GetTimestamp();
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _stop.Dispose();
    }

    private void Run()
    {
        int seen = 0, attempts = 0;
        long seenAt = 0;
        while (!_stop.Wait(Poll))
        {
            int sequence = _vm.CallSequence;
            if ((sequence & 1) == 0) continue;
            long now = Stopwatch.GetTimestamp();
            if (sequence != seen)
            {
                seen = sequence;
                seenAt = now;
                attempts = 0;
            }
            var running = Stopwatch.GetElapsedTime(seenAt, now);
            if (running >= WarnAfter && _vm.ReportedSequence != sequence) _vm.RequestReport(sequence, running);
            string? reason;
            long interruptAt;
            lock (_gate) (reason, interruptAt) = (_interruptReason, _interruptAt);
            if (reason != null && Stopwatch.GetElapsedTime(Math.Max(seenAt, interruptAt), now) >= InterruptGrace)
                // The first interrupt can be caught by the script; from the second on it is raised again at every step.
                _vm.RequestInterrupt(sequence, reason, persistent: attempts++ > 0);
        }
    }
}
