using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// A tiny x64 routine that host functions are registered through: it calls the managed dispatcher and, when that
/// reports failure (a negative count, the error value pushed), jumps on to lua_error with the same stack. The raise
/// thus starts after the managed frame has returned, and the routine's own frame is gone by then, so the unwinder
/// meets only LuaJIT's frames. Elsewhere (another architecture, or no executable memory) the Lua-side wrapper is used.
/// </summary>
internal static unsafe partial class NativeTrampoline
{
    private const int ProtRead = 1, ProtWrite = 2, ProtExec = 4;
    private const int MapPrivate = 0x02, MapAnonymous = 0x20;
    private const nuint PageSize = 4096;

    // push rbx; mov rbx, rdi; call [rip+22]; test eax, eax; js fail; pop rbx; ret
    // fail: mov rdi, rbx; pop rbx; jmp [rip+14]; (padding) ; dq dispatcher ; dq lua_error
    private static readonly byte[] Code =
    [
        0x53,
        0x48, 0x89, 0xFB,
        0xFF, 0x15, 0x16, 0x00, 0x00, 0x00,
        0x85, 0xC0,
        0x78, 0x02,
        0x5B,
        0xC3,
        0x48, 0x89, 0xDF,
        0x5B,
        0xFF, 0x25, 0x0E, 0x00, 0x00, 0x00,
        0xCC, 0xCC, 0xCC, 0xCC, 0xCC, 0xCC,
    ];

    private const int DispatcherSlot = 32;
    private const int RaiseSlot = 40;

    /// <summary>The routine calling <paramref name="dispatcher"/>, or zero when it cannot be made here.</summary>
    public static IntPtr Create(IntPtr dispatcher, IntPtr luaError)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux()) return IntPtr.Zero;
        var page = mmap(IntPtr.Zero, PageSize, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
        if (page == IntPtr.Zero || page == new IntPtr(-1)) return IntPtr.Zero;
        var bytes = new Span<byte>((void*)page, (int)PageSize);
        Code.CopyTo(bytes);
        *(IntPtr*)(page + DispatcherSlot) = dispatcher;
        *(IntPtr*)(page + RaiseSlot) = luaError;
        if (mprotect(page, PageSize, ProtRead | ProtExec) != 0)
        {
            munmap(page, PageSize);
            return IntPtr.Zero;
        }
        return page;
    }

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [LibraryImport("libc.so.6", SetLastError = true)]
    private static partial int mprotect(IntPtr addr, nuint length, int prot);

    [LibraryImport("libc.so.6")]
    private static partial int munmap(IntPtr addr, nuint length);
}
