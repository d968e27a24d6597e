using scenelib;

namespace Framework.GameCore;

/// <summary>
/// Why the shell could not start. Whatever runs a step of the boot reports its failure here and goes no further; the
/// app then ends a headless run with a non-zero exit code and shows the reason on an error screen in a window. Only the
/// first report counts: later ones are usually its consequences.
/// </summary>
public static class BootFailure
{
    private static string? _reason;

    /// <summary>The first reported reason, or null while the boot goes well.</summary>
    public static string? Reason => Volatile.Read(ref _reason);

    /// <summary>Records and logs the reason, unless one was reported before; the cause's stack goes to the log file.</summary>
    public static void Report(string reason, Exception? cause = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (Interlocked.CompareExchange(ref _reason, reason, null) != null) return;
        if (cause == null) Log.Error("Start failed: " + reason);
        else Log.Error("Start failed: " + reason, cause);
    }

    /// <summary>Forgets the reason, for a new run in the same process.</summary>
    public static void Clear() => Volatile.Write(ref _reason, null);
}
