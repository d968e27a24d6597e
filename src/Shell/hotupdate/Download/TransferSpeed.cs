using System.Globalization;

namespace Framework.GameCore.HotfixLoad;

/// <summary>The speed text of a transfer: its average over the file so far, in whole KB/s.</summary>
public static class TransferSpeed
{
    /// <summary>"{0:0} KB/s" in the invariant culture; under a millisecond of transfer reads as 0.</summary>
    public static string Describe(long bytes, TimeSpan elapsed)
    {
        double kbPerSecond = elapsed.TotalMilliseconds < 1 ? 0 : bytes / 1024.0 / elapsed.TotalSeconds;
        return string.Format(CultureInfo.InvariantCulture, "{0:0} KB/s", kbPerSecond);
    }
}
