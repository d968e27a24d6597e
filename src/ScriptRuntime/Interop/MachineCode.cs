using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>Executable copies of small x64 routines, mapped once and kept for the life of the process.</summary>
internal static unsafe partial class MachineCode
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4;
    private const int MapPrivate = 0x02, MapAnonymous = 0x20;

    /// <summary>The address of an executable copy of <paramref name="code"/>; zero where none can be had (another architecture, no executable memory).</summary>
    public static IntPtr Map(ReadOnlySpan<byte> code)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux()) return IntPtr.Zero;
        var size = (nuint)code.Length;
        var page = mmap(IntPtr.Zero, size, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        if (page == IntPtr.Zero || page == new IntPtr(-1)) return IntPtr.Zero;
        code.CopyTo(new Span<byte>((void*)page, code.Length));
        if (mprotect(page, size, ProtRead | ProtExec) == 0) return page;
        munmap(page, size);
        return IntPtr.Zero;
    }

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial int mprotect(IntPtr addr, nuint length, int prot);

    [LibraryImport("libc.so.6")]
    private static partial int munmap(IntPtr addr, nuint length);
}
