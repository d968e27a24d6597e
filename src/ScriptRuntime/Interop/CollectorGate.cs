using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime.Interop;

/// <summary>
/// Keeps the state's automatic collector from stepping while host code runs between protected calls. A step can
/// start inside any allocating API call, and an error raised by a finalizer there has no protected frame to land in.
/// Holding parks the collector's threshold (the allocation level at which the next step starts) and resuming puts
/// the same value back, so the pacing Lua code sees is unchanged; the debt host allocations ran up meanwhile is paid
/// by a protected step (<see cref="DebtKilobytes"/>).
/// The threshold sits in the state's global block, which the API does not expose: it is located once by watching
/// which word the documented stop and restart requests change. Where that fails, the gate holds nothing.
/// While held, the threshold reads <see cref="HeldMark"/>, a value next to the one a script's collectgarbage("stop")
/// leaves: as far out of reach, and yet telling host code apart from a stopped collector (the heap ceiling relies on it).
/// </summary>
internal sealed unsafe class CollectorGate
{
    private const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4;

    /// <summary>Words of the global block searched for the collector's allocation total and threshold.</summary>
    private const int SearchWords = 48;

    private readonly ulong* _total;
    private readonly ulong* _threshold;
    private readonly ulong _stopped;
    private ulong _held;

    private CollectorGate(ulong* total, ulong stopped)
    {
        _total = total;
        _threshold = total + 1;
        _stopped = stopped;
        HeldMark = stopped - 1;
    }

    /// <summary>False when the collector's words could not be located: holding then changes nothing.</summary>
    public bool IsActive => _stopped != 0;

    /// <summary>The state's allocation total in bytes (the collector's own count).</summary>
    public ulong* TotalCell => _total;

    /// <summary>The collector's threshold: where its next step starts.</summary>
    public ulong* ThresholdCell => _threshold;

    /// <summary>What <see cref="ThresholdCell"/> holds while host code runs.</summary>
    public ulong HeldMark { get; }

    /// <summary>Host code starts: the collector stops, its threshold kept for <see cref="Resume"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Hold()
    {
        _held = *_threshold;
        *_threshold = HeldMark;
    }

    /// <summary>Lua code runs again: the kept threshold returns (a script's own collectgarbage("stop") included).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public void Resume() => *_threshold = _held;

    /// <summary>While held: true when host allocations passed the kept threshold, so a step is due.</summary>
    public bool InDebt
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => *_total >= _held && _held != _stopped;
    }

    /// <summary>While held: how far past the kept threshold the state is, in the unit collectgarbage("step", n) takes.</summary>
    public int DebtKilobytes => (int)Math.Min((*_total - _held) >> 10, int.MaxValue);

    /// <summary>The gate of a fresh state (nothing runs on it yet).</summary>
    public static CollectorGate Open(IntPtr L)
    {
        ulong* total = Locate(L, out ulong stopped);
        return total != null ? new CollectorGate(total, stopped) : new CollectorGate(InertCell, 0);
    }

    /// <summary>A total of zero and a threshold never reached: what an inert gate holds and resumes.</summary>
    private static readonly ulong* InertCell = NewInertCell();

    private static ulong* NewInertCell()
    {
        var cell = (ulong*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(2, sizeof(ulong));
        cell[1] = ulong.MaxValue;
        return cell;
    }

    /// <summary>
    /// The collector's allocation total, followed by its threshold, in the global block of <paramref name="L"/> (null
    /// when not found). On 64-bit builds the block's address follows the state's 16-byte header, and the main state
    /// is allocated just before the block. A word counts only when stop sets the next one to a fixed large value,
    /// restart sets it to the total, and the total is what the API reports; the threshold is then put back.
    /// </summary>
    private static ulong* Locate(IntPtr L, out ulong stopped)
    {
        stopped = 0;
        if (IntPtr.Size != 8) return null;
        byte* g = *(byte**)((byte*)L + 16);
        if (g <= (byte*)L || g - (byte*)L > 1024) return null;
        var words = (ulong*)g;
        ulong* before = stackalloc ulong[SearchWords];
        for (int i = 0; i < SearchWords; i++) before[i] = words[i];
        lua_gc(L, LUA_GCSTOP, 0);
        ulong total = Total(L);
        ulong* found = null;
        for (int k = 0; k + 1 < SearchWords && found == null; k++)
        {
            if (words[k] != total || words[k + 1] <= total || words[k + 1] < 1UL << 31) continue;
            ulong candidate = words[k + 1];
            lua_gc(L, LUA_GCRESTART, 0);
            bool restarts = words[k + 1] == total && words[k] == total;
            lua_gc(L, LUA_GCSTOP, 0);
            if (restarts && words[k + 1] == candidate)
            {
                found = words + k;
                stopped = candidate;
            }
        }
        if (found != null) found[1] = before[found - words + 1];
        else lua_gc(L, LUA_GCRESTART, -1);
        return found;
    }

    private static ulong Total(IntPtr L) => ((ulong)lua_gc(L, LUA_GCCOUNT, 0) << 10) + (ulong)lua_gc(L, LUA_GCCOUNTB, 0);
}
