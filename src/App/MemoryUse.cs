namespace App;

/// <summary>
/// The memory the process holds: resident now and at its peak (as the kernel counts it), and what the managed heap
/// holds (live objects and garbage not yet collected).
/// </summary>
internal readonly record struct MemoryUse(long ResidentBytes, long PeakResidentBytes, long ManagedHeapBytes)
{
    public static MemoryUse Now()
    {
        long resident = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line) * 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) * 1024;
            }
        }
        catch (IOException) { } // no procfs: only the managed figure is known
        return new MemoryUse(resident, peak, GC.GetTotalMemory(forceFullCollection: false));
    }

    public override string ToString() =>
        $"{Megabytes(ResidentBytes)} MB resident (peak {Megabytes(PeakResidentBytes)} MB), the managed heap holding {Megabytes(ManagedHeapBytes)} MB";

    private static long Kilobytes(string line) => long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), out var kb) ? kb : 0;

    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
