using System.Diagnostics;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// How long one step of a main-thread routine may work before it yields to the next frame, so long jobs (copying
/// packaged files, putting downloaded files in place) keep the frame short without taking one frame per item.
/// </summary>
public sealed class FrameBudget
{
    /// <summary>About half a frame at 60 frames per second.</summary>
    public static readonly TimeSpan Default = TimeSpan.FromMilliseconds(8);

    private readonly long _budgetTicks;
    private long _start = Stopwatch.GetTimestamp();

    public FrameBudget(TimeSpan budget) => _budgetTicks = (long)(budget.TotalSeconds * Stopwatch.Frequency);

    /// <summary>True once the step has used its share of the frame.</summary>
    public bool IsSpent => Stopwatch.GetTimestamp() - _start >= _budgetTicks;

    /// <summary>Starts the share of a new step (call after each yield).</summary>
    public void Restart() => _start = Stopwatch.GetTimestamp();
}
