/*
 * Measures elapsed seconds from construction with the Stopwatch counter, so system-clock changes
 * don't affect it.
 */
using System.Diagnostics;

namespace scenelib;

public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
