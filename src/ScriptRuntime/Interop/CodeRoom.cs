using System.Globalization;
using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// Opens LuaJIT where its compiler has room for machine code. Compiled code must lie within a gigabyte of the
/// library's own code, which it jumps into directly; a library loaded late in a .NET process tends to land in a small
/// gap between the runtime's large reservations and the threads' heaps, with nothing free around it, and the compiler
/// then fails on every trace, so scripts run interpreted (and keep paying for the attempts). While the library is
/// opened, every free gap above the highest large free area is covered, and the top of that area too: the loader puts
/// the library below that top, and later mappings, which the kernel places from the highest free address down, fill
/// the space above it long before they come near the library.
/// </summary>
internal static unsafe partial class CodeRoom
{
    /// <summary>The free space left above the library, which later mappings take first.</summary>
    private const ulong Headroom = 4UL << 30;

    /// <summary>The free space the library needs below it (a gigabyte for the compiler, and some to spare).</summary>
    private const ulong Legroom = 2UL << 30;

    /// <summary>How far compiled code may lie from the library's code (a little under a gigabyte).</summary>
    private const ulong Reach = (1UL << 30) - (4UL << 20);

    private const int ProtNone = 0;
    private const int MapPrivate = 0x02, MapAnonymous = 0x20, MapNoReserve = 0x4000, MapFixedNoReplace = 0x100000;

    /// <summary>The free space around the library's code that counts as room.</summary>
    private const ulong Enough = 256UL << 20;

    private const int Attempts = 4;

    /// <summary>
    /// Opens the library through <paramref name="open"/> (which returns its handle) placed with room; other threads
    /// map and unmap meanwhile, so a placement without room is undone and tried again a few times.
    /// </summary>
    public static IntPtr Open(Func<IntPtr> open, string soname)
    {
        for (int attempt = 1; ; attempt++)
        {
            var handle = OpenCovered(open);
            if (attempt == Attempts || HasRoom(soname)) return handle;
            dlclose(handle);
        }
    }

    private static IntPtr OpenCovered(Func<IntPtr> open)
    {
        var covers = new List<(IntPtr Address, nuint Size)>();
        try
        {
            foreach (var (start, end) in RangesToCover()) Cover(start, end, covers);
            return open();
        }
        finally
        {
            foreach (var (address, size) in covers) munmap(address, size);
        }
    }

    /// <summary>Whether the free space within the compiler's reach of the library's code is <see cref="Enough"/>.</summary>
    private static bool HasRoom(string soname)
    {
        List<(ulong Start, ulong End, string Path)> maps;
        try { maps = ReadMaps(); }
        catch (IOException) { return true; }
        var code = maps.FindIndex(m => m.Path.Contains(soname, StringComparison.Ordinal));
        if (code < 0) return true;
        ulong centre = maps[code].Start, low = centre - Reach, high = centre + Reach;
        ulong free = 0;
        for (int i = 1; i < maps.Count; i++)
        {
            ulong start = Math.Max(maps[i - 1].End, low), end = Math.Min(maps[i].Start, high);
            if (end > start) free += end - start;
        }
        return free >= Enough;
    }

    /// <summary>
    /// The free gaps above the highest free area with room for the library (up to the highest shared library, where
    /// the kernel starts placing), and that area's top; nothing when there is no such area.
    /// </summary>
    private static List<(ulong Start, ulong End)> RangesToCover()
    {
        var ranges = new List<(ulong Start, ulong End)>();
        List<(ulong Start, ulong End, string Path)> maps;
        try { maps = ReadMaps(); }
        catch (IOException) { return ranges; }
        ulong top = 0;
        foreach (var m in maps) if (m.Path.Contains(".so", StringComparison.Ordinal)) top = Math.Max(top, m.End);
        for (int i = maps.Count - 1; i > 0; i--)
        {
            ulong start = maps[i - 1].End, end = maps[i].Start;
            if (end <= start || end > top) continue;
            if (end - start >= Headroom + Legroom)
            {
                ranges.Add((end - Headroom, end));
                return ranges;
            }
            ranges.Add((start, end));
        }
        ranges.Clear();
        return ranges;
    }

    private static void Cover(ulong start, ulong end, List<(IntPtr, nuint)> covers)
    {
        var address = (IntPtr)(long)start;
        var size = (nuint)(end - start);
        var mapped = mmap(address, size, ProtNone, MapPrivate | MapAnonymous | MapNoReserve | MapFixedNoReplace, -1, 0);
        if (mapped == new IntPtr(-1)) return;
        covers.Add((mapped, size));
    }

    /// <summary>The process's mappings in address order, with the path of each (empty for anonymous ones).</summary>
    private static List<(ulong Start, ulong End, string Path)> ReadMaps()
    {
        var maps = new List<(ulong, ulong, string)>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int path = line.IndexOf('/');
            maps.Add((start, end, path < 0 ? "" : line[path..]));
        }
        maps.Sort();
        return maps;
    }

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6")]
    private static partial int munmap(IntPtr addr, nuint length);

    [LibraryImport("libc.so.6")]
    private static partial int dlclose(IntPtr handle);
}
