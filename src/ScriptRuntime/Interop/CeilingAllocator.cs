using System.Runtime.InteropServices;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime.Interop;

/// <summary>
/// A native allocator put in front of the state's own, which keeps the heap under a ceiling. While Lua code runs, an
/// allocation that would take the collector's total past the limit is refused, and the state raises "not enough
/// memory" in the script that asked; while host code runs (the collector gate holds the threshold at its mark) nothing
/// is refused, since a raise there would unwind through host frames. Once the heap passes three quarters of the limit,
/// the collector steps at once whenever its next step lies further out (a script's stopped collector included), so
/// garbage goes before the ceiling is reached.
/// Everything else goes to the state's own allocator unchanged, which also frees the state at its close (so the
/// original is put back first). The routine reads the collector's words through the gate; without them there is no ceiling.
/// </summary>
internal sealed unsafe class CeilingAllocator
{
    // The block the routine reads, one per state, by word: the state's allocator and its data, the collector's total
    // and threshold cells, the threshold's held mark, the limit, the early-collection level, refusals so far.
    private const int OriginalWord = 0, DataWord = 1, TotalWord = 2, ThresholdWord = 3, MarkWord = 4, LimitWord = 5, EarlyWord = 6, RefusalsWord = 7;
    private const int BlockWords = 8;

    // x64, System V: ud in rdi, ptr in rsi, osize in rdx, nsize in rcx.
    //   cmp rcx, rdx ; jbe pass                  shrinking and freeing always go through
    //   mov rax, [rdi+24] ; mov r8, [rax]        the threshold
    //   cmp r8, [rdi+32] ; je pass               held: host code runs
    //   mov r9, [rdi+16] ; mov r9, [r9]          the total ...
    //   sub r9, rdx ; add r9, rcx                ... after this allocation
    //   cmp r9, [rdi+40] ; ja refuse
    //   mov r10, [rdi+48]                        past the early level, a next cycle still further out ...
    //   cmp r9, r10 ; jbe pass ; cmp r8, r10 ; jbe pass
    //   mov [rax], r10                           ... is due at once
    // pass:   mov rax, [rdi] ; mov rdi, [rdi+8] ; jmp rax
    // refuse: inc qword [rdi+56] ; xor eax, eax ; ret
    private static readonly byte[] Code =
    [
        0x48, 0x39, 0xD1, 0x76, 0x31,
        0x48, 0x8B, 0x47, 0x18, 0x4C, 0x8B, 0x00,
        0x4C, 0x3B, 0x47, 0x20, 0x74, 0x24,
        0x4C, 0x8B, 0x4F, 0x10, 0x4D, 0x8B, 0x09,
        0x49, 0x29, 0xD1, 0x49, 0x01, 0xC9,
        0x4C, 0x3B, 0x4F, 0x28, 0x77, 0x1A,
        0x4C, 0x8B, 0x57, 0x30,
        0x4D, 0x39, 0xD1, 0x76, 0x08, 0x4D, 0x39, 0xD0, 0x76, 0x03,
        0x4C, 0x89, 0x10,
        0x48, 0x8B, 0x07, 0x48, 0x8B, 0x7F, 0x08, 0xFF, 0xE0,
        0x48, 0xFF, 0x47, 0x38, 0x31, 0xC0, 0xC3,
    ];

    private static readonly Lazy<IntPtr> Routine = new(() => MachineCode.Map(Code));

    private readonly IntPtr _state;
    private ulong* _block;

    private CeilingAllocator(IntPtr state, ulong* block)
    {
        _state = state;
        _block = block;
    }

    /// <summary>Puts the ceiling in front of the allocator of <paramref name="L"/>; null where it cannot be had here.</summary>
    public static CeilingAllocator? Install(IntPtr L, CollectorGate gate, ulong limit)
    {
        if (!gate.IsActive || Routine.Value == IntPtr.Zero) return null;
        var block = (ulong*)NativeMemory.AllocZeroed(BlockWords, sizeof(ulong));
        block[OriginalWord] = (ulong)lua_getallocf(L, out var data);
        block[DataWord] = (ulong)data;
        block[TotalWord] = (ulong)gate.TotalCell;
        block[ThresholdWord] = (ulong)gate.ThresholdCell;
        block[MarkWord] = gate.HeldMark;
        var ceiling = new CeilingAllocator(L, block) { Limit = limit };
        lua_setallocf(L, Routine.Value, (IntPtr)block);
        return ceiling;
    }

    /// <summary>The heap size no allocation made by Lua code may take the state past, in bytes.</summary>
    public ulong Limit
    {
        get => _block[LimitWord];
        set
        {
            _block[LimitWord] = value;
            _block[EarlyWord] = value / 4 * 3;
        }
    }

    /// <summary>How many allocations were refused so far.</summary>
    public ulong Refusals => _block[RefusalsWord];

    /// <summary>Gives the state its own allocator back.</summary>
    public void Remove()
    {
        if (_block == null) return;
        lua_setallocf(_state, (IntPtr)_block[OriginalWord], (IntPtr)_block[DataWord]);
        NativeMemory.Free(_block);
        _block = null;
    }
}
