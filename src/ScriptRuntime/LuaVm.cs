using System.Text;
using ScriptRuntime.Interop;
using ScriptRuntime.Loading;
using ScriptRuntime.Objects;
using ScriptRuntime.Stack;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>
/// The one Lua state of a run: LuaJIT with the standard libraries, reading scripts only through its
/// <see cref="ScriptFileLoader"/>. Used on the thread that created it; any other thread is refused.
/// </summary>
public sealed partial class LuaVm : IDisposable
{
    /// <summary>The chunk name <see cref="DoString"/> uses when none is given.</summary>
    public const string DefaultChunkName = "LuaVm.DoString";

    /// <summary>The runtime's base script, found through the loader (normally in the packaged <c>Lua/</c> folder).</summary>
    public const string BaseScript = "ScriptRuntime.lua";

    private IntPtr _main;
    private IntPtr _current;
    private readonly int _mainThreadId;
    private int _depth;
    private readonly CollectorGate _collector;
    private bool _closeRequested;
    private bool _closed;

    internal ObjectTable Objects { get; } = new();

    public LuaVm() : this(ScriptFileLoader.Current ?? throw new ScriptError("no script loader: create the ScriptFileLoader before the LuaVm"))
    {
    }

    public LuaVm(ScriptFileLoader loader) : this(loader, nativeTrampoline: true)
    {
    }

    /// <summary>With <paramref name="nativeTrampoline"/> false, host functions raise through the Lua-side wrapper (the fallback where the native routine cannot be made).</summary>
    internal LuaVm(ScriptFileLoader loader, bool nativeTrampoline)
    {
        Loader = loader ?? throw new ArgumentNullException(nameof(loader));
        SelectBoundary(nativeTrampoline);
        _mainThreadId = Environment.CurrentManagedThreadId;
        NativeLibraries.EnsureLoaded();
        // Found on a scratch state of its own, before any host call asks for a count.
        _ = StackExtent.IsRead;
        _main = luaL_newstate();
        if (_main == IntPtr.Zero) throw new ScriptError("cannot create a Lua state (out of memory)");
        _current = _main;
        _collector = CollectorGate.Open(_main);
        _collector.Hold();
        if (!_collector.IsActive)
            scenelib.Log.Warning("the script collector cannot be held during host calls with this build of the Lua library: a script finalizer that raises there may end the process");
        try
        {
            luaL_openlibs(_main);
            InstallBoundary();
            InstallReferenceTable();
            InstallClassSupport();
            InstallLoader();
            lua_settop(_main, 0);
            InstallDefaultCeiling();
        }
        catch
        {
            Close();
            throw;
        }
    }

    public ScriptFileLoader Loader { get; }

    /// <summary>True once <see cref="Dispose"/> has been called; every handle on the state is dead from then on.</summary>
    public bool IsDisposed => _closeRequested || _closed;

    public bool IsStarted { get; private set; }

    /// <summary>
    /// The host exception (wrapped) that most recently ended a binding function; it becomes the cause of the
    /// <see cref="ScriptError"/> of the protected call that the resulting script error ends.
    /// </summary>
    public ScriptError? LastError { get; internal set; }

    /// <summary>Runs the runtime's base script and looks up its support functions (vector types, beat events, coroutine helpers).</summary>
    public void Start()
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            RunFile(L, BaseScript, 1);
            ReadSupport(L, lua_gettop(L));
            lua_settop(L, top);
            IsStarted = true;
        }
        finally { Exit(); }
    }

    /// <summary>Reads a script through the loader and runs it; returns nothing.</summary>
    public void DoFile(string name)
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            RunFile(L, name, 0);
            lua_settop(L, top);
        }
        finally { Exit(); }
    }

    /// <summary>Compiles and runs a chunk of script text.</summary>
    public void DoString(string chunk, string chunkName = DefaultChunkName)
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            PushTraceback(L);
            Compile(L, Encoding.UTF8.GetBytes(chunk), chunkName);
            ProtectedCall(L, 0, 0, top + 1, top);
            lua_settop(L, top);
        }
        finally { Exit(); }
    }

    /// <summary>Runs a chunk and returns its first result converted by its run-time type (tables and functions as handles the caller releases).</summary>
    public object? Evaluate(string chunk, string chunkName = DefaultChunkName)
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            PushTraceback(L);
            Compile(L, Encoding.UTF8.GetBytes(chunk), chunkName);
            ProtectedCall(L, 0, 1, top + 1, top);
            var value = ValueCodec.ToObject(this, L, top + 2);
            lua_settop(L, top);
            return value;
        }
        finally { Exit(); }
    }

    /// <summary>A handle on the global function of that (dotted) name, or null; the caller releases it.</summary>
    public LuaFunctionRef? GetFunction(string name)
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            if (!Lookup(L, name) || lua_type(L, -1) != LUA_TFUNCTION)
            {
                lua_settop(L, top);
                return null;
            }
            var function = new LuaFunctionRef(this, AcquireReference(L, -1));
            lua_settop(L, top);
            return function;
        }
        finally { Exit(); }
    }

    /// <summary>Whether the global <paramref name="name"/> holds <paramref name="function"/>, read raw: no metamethods, no dotted path.</summary>
    internal bool GlobalHolds(string name, LuaFunctionRef function)
    {
        var L = Enter();
        try
        {
            RawGetField(L, LUA_GLOBALSINDEX, name);
            lua_rawgeti(L, LUA_REGISTRYINDEX, function.RawReference);
            bool same = lua_rawequal(L, -1, -2) != 0;
            lua_pop(L, 2);
            return same;
        }
        finally { Exit(); }
    }

    /// <summary>A handle on the global table of that (dotted) name, or null; the caller releases it.</summary>
    public LuaTableRef? GetTable(string name)
    {
        var L = Enter();
        try
        {
            int top = lua_gettop(L);
            if (!Lookup(L, name) || lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, top);
                return null;
            }
            var table = new LuaTableRef(this, AcquireReference(L, -1));
            lua_settop(L, top);
            return table;
        }
        finally { Exit(); }
    }

    public void AddSearchPath(string fullPath) { EnsureUsable(); Loader.AddSearchPath(fullPath); }

    public void RemoveSearchPath(string fullPath) { EnsureUsable(); Loader.RemoveSearchPath(fullPath); }

    /// <summary>A full garbage collection of the virtual machine (finalizers run protected; an error in one is logged).</summary>
    public void LuaGC()
    {
        var L = Enter();
        try
        {
            CollectProtected(L, "collect", 0);
            Objects.DrainCollected();
        }
        finally { Exit(); }
    }

    /// <summary>Closes the state. Inside a script call the close waits until the outermost call has returned.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        EnsureMainThread();
        _closeRequested = true;
        if (_depth == 0) Close();
    }

    /// <summary>Checks thread and liveness, and returns the Lua stack host code works on (the calling coroutine inside a callback).</summary>
    internal IntPtr Enter()
    {
        EnsureUsable();
        _depth++;
        return _current;
    }

    internal void Exit()
    {
        if (--_depth == 0 && _closeRequested && !_closed) Close();
    }

    internal IntPtr CurrentState => _current;

    internal void EnsureUsable()
    {
        EnsureMainThread();
        if (IsDisposed) throw ScriptErrors.StateDisposed();
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    private void EnsureMainThread()
    {
        if (!IsMainThread)
            throw new ScriptError($"the script state may only be used on the thread that created it (thread {_mainThreadId}); refused a call from thread {Environment.CurrentManagedThreadId}");
    }

    private void Close()
    {
        StopWatch();
        lock (_watchGate) _closed = true;
        _ceiling?.Remove();
        _ceiling = null;
        lua_close(_main);
        _main = IntPtr.Zero;
        _current = IntPtr.Zero;
        CallbackTable.RemoveAll(this, _callbackIds);
        _callbackIds.Clear();
        Objects.Clear();
        ClearReferences();
    }

    /// <summary>Compiles text (never byte code) and leaves the chunk on the stack; a syntax error raises <see cref="ScriptError"/> with the stack unchanged.</summary>
    internal unsafe void Compile(IntPtr L, ReadOnlySpan<byte> source, string chunkName)
    {
        int status = TryCompile(L, source, chunkName);
        if (status != LUA_OK)
        {
            string message = ToStringOrNull(L, -1) ?? "syntax error";
            lua_pop(L, 1);
            throw new ScriptError(message);
        }
    }

    /// <summary>Compiles text; on failure leaves the message on the stack instead of the chunk.</summary>
    internal static unsafe int TryCompile(IntPtr L, ReadOnlySpan<byte> source, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        ReadOnlySpan<byte> mode = "t\0"u8;
        fixed (byte* text = source)
        fixed (byte* n = name)
        fixed (byte* m = mode)
        {
            return luaL_loadbufferx(L, text, (nuint)source.Length, n, m);
        }
    }

    /// <summary>Finds a script through the loader, compiles it under "@name" and runs it, keeping <paramref name="results"/> values.</summary>
    private void RunFile(IntPtr L, string name, int results)
    {
        var source = Loader.ReadFile(name, out string searched);
        if (source == null) throw new ScriptError($"cannot open {name}: No such file or directory{searched}");
        int top = lua_gettop(L);
        PushTraceback(L);
        Compile(L, source, "@" + ScriptFileLoader.WithExtension(name));
        ProtectedCall(L, 0, results, top + 1, top);
        lua_remove(L, top + 1);
    }

    /// <summary>Pushes the value of a dotted global name (protected, since metamethods may run); false when the lookup failed.</summary>
    private bool Lookup(IntPtr L, string name)
    {
        int top = lua_gettop(L);
        PushTraceback(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _lookupRef);
        PushString(L, name);
        if (PCall(L, 1, 1, top + 1) != LUA_OK)
        {
            lua_settop(L, top);
            return false;
        }
        lua_remove(L, top + 1);
        return true;
    }

    /// <summary>
    /// lua_pcall with the traceback handler at <paramref name="handler"/>. On failure the stack is cut back to
    /// <paramref name="restoreTop"/> and a <see cref="ScriptError"/> carrying the kept host exception is thrown.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void ProtectedCall(IntPtr L, int nargs, int nresults, int handler, int restoreTop)
    {
        if (_callDepth >= CallDepthLimit) ThrowCallDepthError(L, restoreTop);
        int status = PCall(L, nargs, nresults, handler);
        if (status != LUA_OK) ThrowCallError(L, status, restoreTop);
    }

    /// <summary>The <see cref="CallDepthLimit"/> new states start with (the app's setting).</summary>
    public static int DefaultCallDepthLimit { get; set; } = 200;

    /// <summary>
    /// How many calls into the scripts may be open at once (host calling script calling host ...). Past it the call
    /// is refused with a script error, long before the host's own stack runs out.
    /// </summary>
    public int CallDepthLimit { get; set; } = DefaultCallDepthLimit;

    // Calls into Lua open at once (every protected call the host makes).
    private int _callDepth;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private unsafe void ThrowCallDepthError(IntPtr L, int restoreTop)
    {
        lua_settop(L, restoreTop);
        lua_checkstack(L, 4);
        var message = Encoding.UTF8.GetBytes($"script call depth limit reached: {CallDepthLimit} calls from the host into scripts are open at once (host and script calling each other without end?)\0");
        fixed (byte* text = message) luaL_traceback(L, L, text, 0);
        string traced = ReadString(L, -1);
        lua_settop(L, restoreTop);
        throw new ScriptError(traced);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ThrowCallError(IntPtr L, int status, int restoreTop)
    {
        string text = ErrorText(L, -1, status, out int valueId);
        if (status == LUA_ERRMEM) text = MemoryErrorText(text);
        lua_settop(L, restoreTop);
        throw TakeError(text, valueId);
    }

    /// <summary>
    /// The error of a failed protected call, split into the script's message and its traceback. An error that crossed
    /// host frames on its way here unchanged keeps the traceback taken where it was first raised (the deepest one).
    /// </summary>
    internal ScriptError TakeError(string text, int valueId = 0)
    {
        var kept = LastError;
        LastError = null;
        int split = text.LastIndexOf(TracebackHeader, StringComparison.Ordinal);
        string message = split < 0 ? text : text[..split];
        string? traceback = split < 0 ? null : text[(split + 1)..];
        Exception? cause = null;
        if (kept != null && kept.FromScript && kept.ScriptMessage == message)
        {
            cause = kept.InnerException;
            traceback = kept.Traceback ?? traceback;
        }
        else if (kept != null && message.Contains(kept.ScriptMessage, StringComparison.Ordinal))
            cause = kept.InnerException ?? kept;
        return new ScriptError(message, traceback, cause, valueId);
    }

    private const string TracebackHeader = "\nstack traceback:";

    /// <summary>
    /// The text of the error value at <paramref name="idx"/>. A value other than a string is rendered by the traceback
    /// handler; it is kept in the state (with a non-zero <paramref name="valueId"/>) so that it can cross host frames.
    /// </summary>
    private string ErrorText(IntPtr L, int idx, int status, out int valueId)
    {
        valueId = 0;
        int type = lua_type(L, idx);
        if (type == LUA_TSTRING) return ReadString(L, idx);
        idx = AbsIndex(L, idx);
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _errorValueRef);
        int slot = lua_gettop(L);
        lua_rawgeti(L, slot, 1);
        lua_rawgeti(L, slot, 2);
        string? text = lua_rawequal(L, -2, idx) != 0 && lua_type(L, -1) == LUA_TSTRING ? ReadString(L, -1) : null;
        lua_pop(L, 2);
        lua_pushboolean(L, 0);
        lua_rawseti(L, slot, 1);
        lua_pushboolean(L, 0);
        lua_rawseti(L, slot, 2);
        if (text != null)
        {
            lua_pushvalue(L, idx);
            lua_rawseti(L, slot, 3);
            valueId = _keptValueId = ++_errorValueSequence;
        }
        lua_pop(L, 1);
        return text ?? ToStringOrNull(L, idx) ?? (status == LUA_ERRMEM ? "not enough memory" : $"(error object is a {TypeName(type)} value)");
    }

    private int _errorValueSequence;
    private int _keptValueId;

    /// <summary>Pushes the error value of <paramref name="error"/> as the script raised it: the kept value when it is still the one kept, else the message.</summary>
    private void PushRaisedValue(IntPtr L, ScriptError error)
    {
        if (error.ValueId != 0 && error.ValueId == _keptValueId)
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _errorValueRef);
            lua_rawgeti(L, -1, 3);
            lua_remove(L, -2);
        }
        else PushString(L, error.ScriptMessage);
    }

    internal void PushTraceback(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);

    /// <summary>The beat dispatchers of the base script, called by the looper; null before <see cref="Start"/>.</summary>
    internal LuaFunctionRef? UpdateBeat { get; private set; }
    internal LuaFunctionRef? LateUpdateBeat { get; private set; }
    internal LuaFunctionRef? FixedUpdateBeat { get; private set; }

    private void ReadSupport(IntPtr L, int support)
    {
        if (lua_type(L, support) != LUA_TTABLE) throw new ScriptError($"{BaseScript} did not return its support table");
        ReadValueMetatables(L, support);
        UpdateBeat?.Dispose();
        LateUpdateBeat?.Dispose();
        FixedUpdateBeat?.Dispose();
        UpdateBeat = SupportFunction(L, support, "UpdateBeat");
        LateUpdateBeat = SupportFunction(L, support, "LateUpdateBeat");
        FixedUpdateBeat = SupportFunction(L, support, "FixedUpdateBeat");
    }

    private LuaFunctionRef SupportFunction(IntPtr L, int support, string name)
    {
        RawGetField(L, support, name);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_pop(L, 1);
            throw new ScriptError($"{BaseScript} does not provide {name}");
        }
        var function = new LuaFunctionRef(this, AcquireReference(L, -1));
        lua_pop(L, 1);
        return function;
    }
}
