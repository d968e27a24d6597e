using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using ScriptRuntime.Diagnostics;
using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// The call watch's side of the state. The watch thread never touches the state beyond setting the debug hook (under
// _watchGate, which the close takes too) and asking compiled code to leave its traces; everything else happens in the
// hook, on the main thread, between two instructions of the script.
public sealed partial class LuaVm
{
    private readonly object _watchGate = new();
    private CallWatch? _watch;
    private IntPtr _watchHook;
    private volatile bool _watchHookSet;

    // Odd while a call into the scripts is open; the watch tells calls apart by it.
    private int _callSequence;

    // Requests of the watch for the call of that sequence, read by the hook (all under _watchGate).
    private int _reportSequence, _reportedSequence, _interruptSequence;
    private TimeSpan _reportRunning;
    private string? _interruptReason;
    private bool _interruptPersistent;

    /// <summary>
    /// Starts watching the calls into the scripts from a thread of its own: a call that runs longer than
    /// <paramref name="warnAfter"/> (default 5 s) is reported once with a warning naming the function and where it is,
    /// and <see cref="Interrupt"/> can stop calls, compiled loops included. Compiled loops can be stopped in one state
    /// of the process only (the first watched); a later one logs that it cannot.
    /// </summary>
    public void StartWatch(TimeSpan? warnAfter = null)
    {
        EnsureUsable();
        if (_watch != null) return;
        int id = CallbackTable.Add(this, OnWatchHook, "watch");
        _callbackIds.Add(id);
        var stub = _trampoline?.StubFor(id) ?? IntPtr.Zero;
        if (stub == IntPtr.Zero)
        {
            scenelib.Log.Warning("script calls cannot be watched with this build: the host's native routines are missing, so a script that never returns cannot be reported or stopped");
            return;
        }
        _watchHook = stub;
        if (TraceExits.Claim(_main)) DoString("package.preload['jit.profile'] = nil package.loaded['jit.profile'] = nil", "=watch");
        else scenelib.Log.Warning("another script state of this process watches its compiled code: a compiled loop of this one cannot be stopped");
        _watch = new CallWatch(this, warnAfter ?? CallWatch.DefaultWarnAfter);
    }

    /// <summary>
    /// From any thread: a call into the scripts that is still running half a second from now, or that runs that long
    /// later on, is stopped: it fails with a script error carrying <paramref name="reason"/>. False when the state is
    /// not watched (or closed), so nothing will be stopped.
    /// </summary>
    public bool Interrupt(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        lock (_watchGate)
        {
            if (_watch == null || _closed) return false;
            _watch.Interrupt(reason);
            return true;
        }
    }

    internal int CallSequence => Volatile.Read(ref _callSequence);

    internal int ReportedSequence
    {
        get { lock (_watchGate) return _reportedSequence; }
    }

    /// <summary>From the watch: the call of <paramref name="sequence"/> is to say where it is, at its next step.</summary>
    internal void RequestReport(int sequence, TimeSpan running)
    {
        lock (_watchGate)
        {
            _reportSequence = sequence;
            _reportRunning = running;
            SetWatchHook();
        }
    }

    /// <summary>From the watch: the call of <paramref name="sequence"/> is to fail at its next step (at every step when <paramref name="persistent"/>).</summary>
    internal void RequestInterrupt(int sequence, string reason, bool persistent)
    {
        lock (_watchGate)
        {
            _interruptSequence = sequence;
            _interruptReason = reason;
            _interruptPersistent = persistent;
            SetWatchHook();
        }
    }

    /// <summary>
    /// Sets the hook unless it is set already: the interpreter updates the hook's word as it enters and leaves a hook,
    /// so setting it from here is kept to the one time per call that it is needed.
    /// </summary>
    private void SetWatchHook()
    {
        if (_closed || _closeRequested) return;
        if (!_watchHookSet) lua_sethook(_main, _watchHook, LUA_MASKCOUNT, 1);
        _watchHookSet = true;
        TraceExits.Request(_main);
    }

    /// <summary>The outermost call is over: a hook still set for it goes.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void EndWatchedCall()
    {
        if (_watchHookSet) ClearWatchHook();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ClearWatchHook()
    {
        lock (_watchGate)
        {
            lua_sethook(_main, IntPtr.Zero, 0, 0);
            _watchHookSet = false;
        }
    }

    /// <summary>Stops the watch and gives the profiler back; before the state closes.</summary>
    private void StopWatch()
    {
        var watch = _watch;
        if (watch == null) return;
        watch.Dispose();
        ClearWatchHook();
        TraceExits.Release(_main);
    }

    /// <summary>The debug hook, between two instructions of the script: reports, raises the interrupt, or goes.</summary>
    private int OnWatchHook(LuaStack stack)
    {
        var L = stack.State;
        int sequence = _callSequence;
        bool report, interrupt, persistent;
        TimeSpan running;
        string? reason;
        lock (_watchGate)
        {
            report = _reportSequence == sequence && _reportedSequence != sequence;
            if (report) _reportedSequence = sequence;
            running = _reportRunning;
            interrupt = _interruptSequence == sequence;
            persistent = interrupt && _interruptPersistent;
            reason = _interruptReason;
            if (!persistent)
            {
                lua_sethook(_main, IntPtr.Zero, 0, 0);
                _watchHookSet = false;
            }
        }
        if (report) scenelib.Log.Warning(LongCallReport(L, running));
        // The error handler runs with the hook set too; raising there would lose the trace.
        if (interrupt && !(persistent && InTracebackHandler(L))) throw Interruption(L, reason!);
        return 0;
    }

    /// <summary>
    /// The interrupt's error, placed at the script's current line, with the trace taken here: the handler of the
    /// protected call sees the stack from the hook's frame, which shows nothing of the script.
    /// </summary>
    private static unsafe ScriptError Interruption(IntPtr L, string reason)
    {
        lua_checkstack(L, 4);
        luaL_traceback(L, L, null, 0);
        string trace = ReadString(L, -1);
        lua_pop(L, 1);
        return new ScriptError($"{Where(L, 0)}script interrupted: {reason}", trace, null, 0);
    }

    private unsafe string LongCallReport(IntPtr L, TimeSpan running)
    {
        var text = new StringBuilder("script call ");
        text.Append(EntryOfCall()).Append(CultureInfo.InvariantCulture, $" has run for {running.TotalSeconds:0.#} s without returning; now at ");
        LuaDebug ar;
        if (lua_getstack(L, 0, &ar) != 0 && GetInfo(L, "nSl", &ar))
            text.Append(ar.ShortSourceText).Append(':').Append(ar.CurrentLine).Append(" in ").Append(FunctionName(L, 0, &ar));
        else text.Append("an unknown place");
        return text.Append(". It is left running (quitting the app interrupts it)").ToString();
    }

    /// <summary>The function the host called: the bottom Lua frame of the main thread's stack.</summary>
    private unsafe string EntryOfCall()
    {
        var L = _main;
        LuaDebug ar, entry = default;
        int entryLevel = -1;
        for (int level = 0; lua_getstack(L, level, &ar) != 0; level++)
        {
            if (!GetInfo(L, "S", &ar) || Marshal.PtrToStringUTF8((IntPtr)ar.What) == "C") continue;
            entry = ar;
            entryLevel = level;
        }
        if (entryLevel < 0) return "(unknown)";
        return FunctionName(L, entryLevel, &entry);
    }

    /// <summary>A function's name: its name at the call, else a global (or a field of a global table) holding it, else its place.</summary>
    private unsafe string FunctionName(IntPtr L, int level, LuaDebug* ar)
    {
        if (Marshal.PtrToStringUTF8((IntPtr)ar->What) == "main") return "the main chunk of " + ar->ShortSourceText;
        LuaDebug named;
        if (lua_getstack(L, level, &named) != 0 && GetInfo(L, "nf", &named))
        {
            string? name = named.Name == null ? null : Marshal.PtrToStringUTF8((IntPtr)named.Name);
            name ??= GlobalNameOf(L, lua_gettop(L));
            lua_pop(L, 1);
            if (name != null) return "function '" + name + "'";
        }
        return $"function <{ar->ShortSourceText}:{ar->LineDefined}>";
    }

    /// <summary>The global name, or table.field of a global table, that holds the value at <paramref name="idx"/>; null when none does.</summary>
    private static string? GlobalNameOf(IntPtr L, int idx)
    {
        lua_checkstack(L, 6);
        int top = lua_gettop(L);
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        int globals = lua_gettop(L);
        string? found = FieldHolding(L, globals, idx, null);
        lua_pushnil(L);
        while (found == null && lua_next(L, globals) != 0)
        {
            if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TTABLE && lua_rawequal(L, -1, globals) == 0)
                found = FieldHolding(L, lua_gettop(L), idx, ReadString(L, -2));
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return found;
    }

    private static string? FieldHolding(IntPtr L, int table, int idx, string? prefix)
    {
        lua_pushnil(L);
        while (lua_next(L, table) != 0)
        {
            if (lua_type(L, -2) == LUA_TSTRING && lua_rawequal(L, -1, idx) != 0)
            {
                string name = ReadString(L, -2);
                lua_pop(L, 2);
                return prefix == null ? name : prefix + "." + name;
            }
            lua_pop(L, 1);
        }
        return null;
    }

    /// <summary>"chunk:line: " of the function at <paramref name="level"/>, or "" for a host function.</summary>
    private static unsafe string Where(IntPtr L, int level)
    {
        LuaDebug ar;
        if (lua_getstack(L, level, &ar) == 0 || !GetInfo(L, "Sl", &ar) || ar.CurrentLine <= 0) return "";
        return $"{ar.ShortSourceText}:{ar.CurrentLine}: ";
    }

    /// <summary>Whether the traceback handler of the boundary is on the stack of <paramref name="L"/>.</summary>
    private unsafe bool InTracebackHandler(IntPtr L)
    {
        lua_checkstack(L, 3);
        PushTraceback(L);
        LuaDebug ar;
        bool found = false;
        for (int level = 0; !found && lua_getstack(L, level, &ar) != 0; level++)
        {
            if (!GetInfo(L, "f", &ar)) continue;
            found = lua_rawequal(L, -1, -2) != 0;
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return found;
    }

    private static unsafe bool GetInfo(IntPtr L, string what, LuaDebug* ar)
    {
        byte* options = stackalloc byte[8];
        int n = Encoding.ASCII.GetBytes(what, new Span<byte>(options, 7));
        options[n] = 0;
        return lua_getinfo(L, options, ar) != 0;
    }
}
