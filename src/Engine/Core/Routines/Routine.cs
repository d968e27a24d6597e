using System.Collections;

namespace scenelib;

/// <summary>A running frame-stepped routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, ScriptBehaviour? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    public ScriptBehaviour? Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    internal object? Wait;
    internal double Deadline;
    internal int ResumeFrame;

    public void Stop() => Finish();

    internal IEnumerator Top => _stack.Peek();

    internal void Push(IEnumerator nested) => _stack.Push(nested);

    /// <summary>Pops a finished level; false when the routine's body itself has ended.</summary>
    internal bool Pop()
    {
        (_stack.Pop() as IDisposable)?.Dispose();
        return _stack.Count > 0;
    }

    internal void DisposeLevels()
    {
        while (_stack.Count > 0) (_stack.Pop() as IDisposable)?.Dispose();
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        Wait = null;
        // A routine that stops itself is still inside MoveNext: the scheduler disposes it once that step returns.
        if (!ReferenceEquals(_scheduler.Stepping, this)) DisposeLevels();
        Owner?.Routines?.Remove(this);
        _scheduler.OnFinished(this);
    }
}
