using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// The x64 routines host functions are registered through. Each callback id has a stub of its own that loads the
/// id and jumps to one shared routine, so a call needs no upvalue read; the shared routine calls the managed
/// dispatcher with the state and the id and, when that reports failure (a negative count, the error value pushed),
/// jumps on to lua_error with the same stack. The raise thus starts after the managed frame has returned, and the
/// routine's own frame is gone by then, so the unwinder meets only LuaJIT's frames. Elsewhere (another
/// architecture, or no executable memory) the Lua-side wrapper is used.
/// </summary>
internal sealed class NativeTrampoline
{
    // A chunk: the shared routine and its two address slots, then the stubs of StubsPerChunk consecutive ids.
    private const int ChunkSize = 65536;
    private const int StubSize = 16;
    private const int FirstStub = 64;
    private const int StubsPerChunk = (ChunkSize - FirstStub) / StubSize;

    // push rbx; mov rbx, rdi; call [rip+22]; test eax, eax; js fail; pop rbx; ret
    // fail: mov rdi, rbx; pop rbx; jmp [rip+14]; (padding) ; dq dispatcher ; dq lua_error
    private static readonly byte[] Routine =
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

    private readonly IntPtr _dispatcher;
    private readonly IntPtr _raise;
    private readonly object _gate = new();
    private IntPtr[] _chunks = [];

    private NativeTrampoline(IntPtr dispatcher, IntPtr raise)
    {
        _dispatcher = dispatcher;
        _raise = raise;
    }

    /// <summary>The routines calling <paramref name="dispatcher"/> (state, id), or null when they cannot be made here.</summary>
    public static NativeTrampoline? Create(IntPtr dispatcher, IntPtr luaError)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux()) return null;
        var trampoline = new NativeTrampoline(dispatcher, luaError);
        return trampoline.ChunkOf(0) == IntPtr.Zero ? null : trampoline;
    }

    /// <summary>The routine for callback <paramref name="id"/>; zero when no executable memory could be had.</summary>
    public IntPtr StubFor(int id)
    {
        var chunk = ChunkOf(id / StubsPerChunk);
        return chunk == IntPtr.Zero ? IntPtr.Zero : chunk + FirstStub + id % StubsPerChunk * StubSize;
    }

    private IntPtr ChunkOf(int index)
    {
        var chunks = Volatile.Read(ref _chunks);
        if (index < chunks.Length && chunks[index] != IntPtr.Zero) return chunks[index];
        lock (_gate)
        {
            chunks = _chunks;
            if (index >= chunks.Length) Array.Resize(ref chunks, index + 1);
            if (chunks[index] == IntPtr.Zero) chunks[index] = NewChunk(index * StubsPerChunk);
            Volatile.Write(ref _chunks, chunks);
            return chunks[index];
        }
    }

    private IntPtr NewChunk(int firstId)
    {
        var bytes = new byte[ChunkSize];
        bytes.AsSpan().Fill(0xCC);
        Routine.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(DispatcherSlot), _dispatcher);
        System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(RaiseSlot), _raise);
        for (int i = 0; i < StubsPerChunk; i++)
        {
            int offset = FirstStub + i * StubSize;
            // mov esi, id; jmp routine
            bytes[offset] = 0xBE;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset + 1), firstId + i);
            bytes[offset + 5] = 0xE9;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset + 6), -(offset + 10));
        }
        return MachineCode.Map(bytes);
    }
}
