using System.Globalization;
using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// The heap ceiling: an allocation by Lua code past the limit fails with "not enough memory" in that script, the call
// that did not catch it fails, and the host collects in full once the call is over. A heap that stays at the ceiling
// even then is exhausted: the state cannot do useful work any more, and the host is told.
public sealed partial class LuaVm
{
    /// <summary>The <see cref="MemoryLimit"/> new states start with (the app's setting); 0: none.</summary>
    public static long DefaultMemoryLimit { get; set; } = 1L << 30;

    private CeilingAllocator? _ceiling;
    private ulong _refusalsSeen;

    /// <summary>
    /// The size in bytes past which the heap may not grow while scripts run; 0 for no ceiling. Only allocations made
    /// by Lua code are refused, so host calls may take the heap a little past it: the next script allocation fails.
    /// </summary>
    public long MemoryLimit
    {
        get => _ceiling == null ? 0 : (long)_ceiling.Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureUsable();
            if (value == 0)
            {
                _ceiling?.Remove();
                _ceiling = null;
            }
            else if (_ceiling != null) _ceiling.Limit = (ulong)value;
            else
            {
                _ceiling = CeilingAllocator.Install(_main, _collector, (ulong)value)
                    ?? throw new NotSupportedException("a heap ceiling needs the collector's counters, which this build of the Lua library does not let the runtime find");
                _refusalsSeen = 0;
            }
        }
    }

    private void InstallDefaultCeiling()
    {
        if (DefaultMemoryLimit <= 0) return;
        _ceiling = CeilingAllocator.Install(_main, _collector, (ulong)DefaultMemoryLimit);
        if (_ceiling == null)
            scenelib.Log.Warning("the script heap has no ceiling with this build of the Lua library: a script that allocates without end takes the machine's memory");
    }

    /// <summary>The bytes the state holds now (live data and garbage not yet collected).</summary>
    public long HeapBytes
    {
        get
        {
            EnsureUsable();
            return ((long)lua_gc(_main, LUA_GCCOUNT, 0) << 10) + lua_gc(_main, LUA_GCCOUNTB, 0);
        }
    }

    /// <summary>
    /// True once the heap stayed at its ceiling after the full collection that follows a refused allocation: within
    /// a sixteenth of it, so the next script allocation would fail again. Set between calls, never inside one.
    /// </summary>
    public bool HeapExhausted { get; private set; }

    private const int LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4;

    private static string FormatSize(long bytes) =>
        bytes % (1L << 20) == 0
            ? string.Create(CultureInfo.InvariantCulture, $"{bytes >> 20} MiB")
            : string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MiB");

    /// <summary>The outermost call is over: when the ceiling refused something meanwhile, a full collection, then the verdict.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void CheckCeiling(IntPtr L)
    {
        if (_ceiling != null && _ceiling.Refusals != _refusalsSeen) CollectAtCeiling(L);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void CollectAtCeiling(IntPtr L)
    {
        _refusalsSeen = _ceiling!.Refusals;
        CollectProtected(L, "collect", 0);
        long limit = (long)_ceiling.Limit;
        if (HeapBytes > limit - limit / 16) HeapExhausted = true;
    }

    /// <summary>The text of a memory error: the state's own, with the ceiling named when it was the ceiling that refused.</summary>
    private string MemoryErrorText(string text) =>
        _ceiling == null || _ceiling.Refusals == 0 ? text : $"{text} (the script heap is at its ceiling of {FormatSize((long)_ceiling.Limit)})";
}
