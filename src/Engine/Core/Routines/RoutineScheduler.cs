/*
 * Drives each routine's enumerator stack and parks the routine in one of three lists according to
 * what it yielded. Start runs a routine at once up to its first wait; later, each Run method
 * passes over its list, where IsDue decides whether Advance steps the routine or it stays parked.
 * Finished routines are not searched for in the lists; the next pass drops them.
 */
using System.Collections;

namespace scenelib;

/// <summary>
/// Steps routines at the points of the frame their waits name: fixed steps, the frame (next frame, seconds,
/// conditions, operations, other routines) and the end of the frame. Nothing here allocates per frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private List<Routine> _frame = new(), _fixed = new(), _endOfFrame = new();
    private List<Routine> _spare = new();

    internal RoutineScheduler(World world) => _world = world;

    internal Routine? Stepping { get; private set; }

    public int RunningCount { get; private set; }

    /// <summary>Starts a routine (owned by <paramref name="owner"/>, or by nobody) and runs it to its first wait.</summary>
    public Routine Start(IEnumerator body, ScriptBehaviour? owner = null)
    {
        var routine = new Routine(this, body, owner);
        if (owner != null) (owner.Routines ??= new List<Routine>()).Add(routine);
        // Counting and owner registration come before the first step because the routine may
        // finish inside Advance, and Finish undoes both.
        RunningCount++;
        Advance(routine);
        return routine;
    }

    internal void OnFinished(Routine routine) => RunningCount--;

    internal void RunFixedStep() => RunPass(ref _fixed);

    internal void RunFrame() => RunPass(ref _frame);

    internal void RunEndOfFrame() => RunPass(ref _endOfFrame);

    private void RunPass(ref List<Routine> list)
    {
        if (list.Count == 0) return;
        var current = list;
        // Swapping in the spare list lets routines park themselves while the old list is being
        // enumerated, and makes one that yields the same wait again sit out until the next pass.
        list = _spare;
        foreach (var routine in current)
        {
            if (routine.IsDone) continue;
            if (IsDue(routine)) Advance(routine);
            else list.Add(routine);
        }
        current.Clear();
        _spare = current;
    }

    private bool IsDue(Routine r)
    {
        var time = _world.Time;
        if (time.FrameCount < r.ResumeFrame) return false;
        switch (r.Wait)
        {
            case WaitForSeconds: return time.TimeSinceStart >= r.Deadline;
            case WaitForSecondsRealtime: return time.RealtimeSinceStartup >= r.Deadline;
            case WaitUntil until:
                // After a throwing condition, false puts the finished routine back in the list,
                // and the next pass discards it.
                try { return until.Condition(); }
                catch (Exception e) { Log.Exception(e, "WaitUntil condition"); r.Finish(); return false; }
            case AsyncOperation op: return op.IsDone;
            case Routine other: return other.IsDone;
            default: return true;
        }
    }

    private void Advance(Routine routine)
    {
        var time = _world.Time;
        while (!routine.IsDone)
        {
            bool moved;
            // A step may start another routine, which re-enters Advance, so the outer value is
            // saved and restored.
            var previous = Stepping;
            Stepping = routine;
            try { moved = routine.Top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, "Routine step");
                moved = false;
                routine.Finish();
            }
            finally { Stepping = previous; }

            // Finish leaves the enumerators alone while their routine is stepping, so one that
            // stopped itself or threw is disposed here, after MoveNext has returned.
            if (routine.IsDone) { routine.DisposeLevels(); return; }
            if (!moved)
            {
                // When a nested enumerator ends, its parent continues in the same call, without
                // losing a frame.
                if (!routine.Pop()) { routine.Finish(); return; }
                continue;
            }

            var yielded = routine.Top.Current;
            if (yielded is IEnumerator nested and not YieldInstruction) { routine.Push(nested); continue; }

            routine.Wait = yielded;
            routine.ResumeFrame = 0;
            switch (yielded)
            {
                case WaitForEndOfFrame: _endOfFrame.Add(routine); return;
                case WaitForFixedStep: _fixed.Add(routine); return;
                // With TimeSinceStart at 2.0, a wait of 0.5 gives a deadline of 2.5.
                case WaitForSeconds s: routine.Deadline = time.TimeSinceStart + s.Seconds; break;
                case WaitForSecondsRealtime s: routine.Deadline = time.RealtimeSinceStartup + s.Seconds; break;
                case AsyncOperation op when op.IsDone: continue;
                case Routine other when other.IsDone: continue;
            }
            // Everything else waits at least until the next frame's routine pass.
            routine.ResumeFrame = time.FrameCount + 1;
            _frame.Add(routine);
            return;
        }
    }
}
