using System.Runtime;

namespace App;

/// <summary>
/// Holds collections of the managed heap off from the start until the first frame is shown. The boot allocates a few
/// megabytes that mostly stay alive, so collecting on the way only delays the first frame; the collection comes a
/// frame or two later instead (or at once, should the start allocate more than the reserve).
/// </summary>
internal sealed class StartupCollectionPause
{
    private const long Reserve = 16 << 20;

    private bool _held;

    private StartupCollectionPause(bool held) => _held = held;

    public static StartupCollectionPause Begin()
    {
        try { return new StartupCollectionPause(GC.TryStartNoGCRegion(Reserve)); }
        catch (InvalidOperationException) { return new StartupCollectionPause(false); } // already held
    }

    /// <summary>Lets collections run again; idempotent.</summary>
    public void End()
    {
        if (!_held) return;
        _held = false;
        // A start that outgrew the reserve has ended the pause by itself with a collection.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }
}
