namespace scenelib;

/// <summary>
/// Looks at the memory load after every full collection (an object that re-registers its own finalizer) and tells
/// the application when the load has reached the runtime's high-load threshold; once per episode of high load.
/// </summary>
internal sealed class LowMemoryWatch
{
    private bool _high;

    private LowMemoryWatch() { }

    public static LowMemoryWatch Start()
    {
        var watch = new LowMemoryWatch();
        new Probe(watch);
        return watch;
    }

    /// <summary>True when this reading starts an episode of high load.</summary>
    internal bool Observe(long memoryLoadBytes, long highLoadThresholdBytes)
    {
        bool high = highLoadThresholdBytes > 0 && memoryLoadBytes >= highLoadThresholdBytes;
        bool starts = high && !_high;
        _high = high;
        return starts;
    }

    private sealed class Probe(LowMemoryWatch watch)
    {
        ~Probe()
        {
            if (Environment.HasShutdownStarted) return;
            var info = GC.GetGCMemoryInfo();
            if (watch.Observe(info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes)) Application.NotifyLowMemory();
            GC.ReRegisterForFinalize(this);
        }
    }
}
