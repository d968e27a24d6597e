using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ScriptRuntime.Interop;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

// The host boundary: every host function is a C closure over Dispatch, wrapped by a Lua function that raises
// when the host reports failure. Host frames never see a Lua error.
public sealed partial class LuaVm
{
    private static readonly byte[] BoundarySource = ReadBoundarySource();
    private static readonly Lazy<NativeTrampoline?> SharedTrampoline = new(CreateTrampoline);

    /// <summary>The native routines host functions are registered through; null when the Lua-side wrapper raises instead.</summary>
    private NativeTrampoline? _trampoline;

    private readonly List<int> _callbackIds = new();
    private int _wrapRef;
    private int _tracebackRef;
    private int _errorValueRef;
    private int _lookupRef;
    private int _collectGarbageRef;
    private int _staticMetaRef;
    private int _indexRef;
    private int _newIndexRef;
    private int _lookupsRef;
    private int _dataSetterRef;
    private int _installLoaderRef;
    private int _installPrintRef;
    private int _installFinalizersRef;

    private void InstallBoundary()
    {
        var L = _main;
        if (TryCompile(L, BoundarySource, "=boundary") != LUA_OK)
            throw new ScriptError("boundary chunk: " + ToStringOrNull(L, -1));
        lua_pushlightuserdata(L, BoundaryKeys.Fail);
        lua_pushlightuserdata(L, BoundaryKeys.Getters);
        lua_pushlightuserdata(L, BoundaryKeys.Setters);
        lua_pushlightuserdata(L, BoundaryKeys.Base);
        lua_pushlightuserdata(L, BoundaryKeys.IsClass);
        lua_pushlightuserdata(L, BoundaryKeys.Indexer);
        lua_pushlightuserdata(L, BoundaryKeys.Found);
        lua_pushlightuserdata(L, Data.DataCalls.SetPartsEntry);
        lua_pushlightuserdata(L, Data.DataCalls.SetTextEntry);
        if (PCall(L, 9, 1, 0) != LUA_OK) throw new ScriptError("boundary chunk: " + ToStringOrNull(L, -1));
        _wrapRef = RefField(L, "wrap");
        _tracebackRef = RefField(L, "traceback");
        _errorValueRef = RefField(L, "error_value");
        _lookupRef = RefField(L, "lookup");
        _collectGarbageRef = RefField(L, "gc");
        _staticMetaRef = RefField(L, "static_meta");
        _indexRef = RefField(L, "index");
        _newIndexRef = RefField(L, "newindex");
        _lookupsRef = RefField(L, "lookups");
        _dataSetterRef = RefField(L, "data_setter");
        _installLoaderRef = RefField(L, "install_loader");
        _installPrintRef = RefField(L, "install_print");
        _installFinalizersRef = RefField(L, "install_finalizers");
        ReadLongSupport(L);
        lua_pop(L, 1);
    }

    /// <summary>Members changed: what class lookups remembered from base classes is stale.</summary>
    private void InvalidateLookups(IntPtr L)
    {
        lua_checkstack(L, 2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _lookupsRef);
        lua_rawgeti(L, -1, 1);
        lua_pushnumber(L, lua_tonumber(L, -1) + 1);
        lua_rawseti(L, -3, 1);
        lua_pop(L, 2);
    }

    private static int RefField(IntPtr L, string key)
    {
        RawGetField(L, -1, key);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private void InstallLoader()
    {
        var L = _main;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _installLoaderRef);
        PushFunction(L, FindScript, "find");
        if (PCall(L, 1, 0, 0) != LUA_OK) throw new ScriptError("install loader: " + ToStringOrNull(L, -1));
        lua_rawgeti(L, LUA_REGISTRYINDEX, _installPrintRef);
        PushFunction(L, static stack =>
        {
            scenelib.Log.Info(stack.CheckString(1) ?? "");
            return 0;
        }, "print");
        if (PCall(L, 1, 0, 0) != LUA_OK) throw new ScriptError("install print: " + ToStringOrNull(L, -1));
        lua_rawgeti(L, LUA_REGISTRYINDEX, _installFinalizersRef);
        PushRawFunction(L, static stack =>
        {
            scenelib.Log.Error(ToStringOrNull(stack.State, 1) ?? "error in finalizer");
            return 0;
        }, "report");
        if (PCall(L, 1, 0, 0) != LUA_OK) throw new ScriptError("install finalizers: " + ToStringOrNull(L, -1));
    }

    /// <summary>The script loader as scripts reach it: the compiled chunk, or nil and the places searched.</summary>
    private int FindScript(LuaStack stack)
    {
        string name = stack.CheckString(1) ?? throw new ScriptArgumentError(1, "string", "nil");
        var source = Loader.ReadFile(name, out string searched);
        if (source == null)
        {
            lua_pushnil(stack.State);
            PushString(stack.State, $"cannot open {name}: No such file or directory{searched}");
            return 2;
        }
        Compile(stack.State, source, "@" + Loading.ScriptFileLoader.WithExtension(name));
        return 1;
    }

    private static unsafe NativeTrampoline? CreateTrampoline() =>
        NativeTrampoline.Create((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&DispatchForTrampoline, NativeLibraries.LuaExport("lua_error"));

    private void SelectBoundary(bool nativeTrampoline) => _trampoline = nativeTrampoline ? SharedTrampoline.Value : null;

    /// <summary>
    /// Loads the Lua library and builds the raising routine every state shares, so that the first state starts
    /// without that work (a host does it on a worker while its window opens). Any thread may call it, any number of
    /// times. A failure is kept and thrown by the first state made, where it is reported.
    /// </summary>
    public static void PrepareShared()
    {
        try { _ = SharedTrampoline.Value; }
        catch (Exception) { } // the same exception comes out of the state's constructor
    }

    /// <summary>True when host functions raise through the native routine rather than the Lua-side wrapper.</summary>
    internal bool UsesNativeTrampoline => _trampoline != null;

    /// <summary>
    /// Pushes a script-callable function around <paramref name="callback"/>; <paramref name="name"/> appears in
    /// argument errors. Returns the callback's id.
    /// </summary>
    internal unsafe int PushFunction(IntPtr L, ScriptCallback callback, string name, Data.DataSetter? data = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        int id = CallbackTable.Add(this, callback, name, data);
        _callbackIds.Add(id);
        var stub = _trampoline?.StubFor(id) ?? IntPtr.Zero;
        if (stub != IntPtr.Zero)
        {
            lua_pushcclosure_native(L, stub, 0);
            return id;
        }
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _wrapRef);
        lua_pushnumber(L, id);
        lua_pushcclosure(L, &Dispatch, 1);
        ProtectedCall(L, 1, 1, 0, top);
        return id;
    }

    /// <summary>Pushes an unwrapped C closure: only for host functions that cannot fail (collection hook, equality, text).</summary>
    internal unsafe void PushRawFunction(IntPtr L, ScriptCallback callback, string name)
    {
        int id = CallbackTable.Add(this, callback, name);
        _callbackIds.Add(id);
        lua_pushnumber(L, id);
        lua_pushcclosure(L, &DispatchRaw, 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L)
    {
        var entry = CallbackTable.Get((int)lua_tonumber(L, lua_upvalueindex(1)));
        if (entry == null) return FailWith(L, "host function of a closed state");
        var vm = entry.Vm;
        vm._collector.Hold();
        int results;
        if (vm.IsDisposed) results = FailWith(L, ScriptErrors.StateDisposed().Message);
        else
        {
            var outer = vm._current;
            vm._current = L;
            try
            {
                results = entry.Callback(new LuaStack(L, vm));
            }
            catch (Exception e)
            {
                results = vm.Fail(L, e, entry.Name);
            }
            vm._current = outer;
        }
        vm.ReturnToScript(L);
        return results;
    }

    /// <summary>Called by the native routine: a negative result means the error value is on top and is to be raised.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchForTrampoline(IntPtr L, int id)
    {
        var entry = CallbackTable.Get(id);
        if (entry == null) return PushErrorValue(L, "host function of a closed state", false);
        var vm = entry.Vm;
        vm._collector.Hold();
        int results;
        // The usual case first, with the failure's handling out of line: the call is a few nanoseconds in all.
        if (!vm.IsDisposed)
        {
            var outer = vm._current;
            vm._current = L;
            try
            {
                results = entry.Callback(new LuaStack(L, vm));
            }
            catch (Exception e)
            {
                results = vm.FailForTrampoline(L, e, entry.Name);
            }
            vm._current = outer;
        }
        else results = PushErrorValue(L, ScriptErrors.StateDisposed().Message, false);
        vm.ReturnToScript(L);
        return results;
    }

    /// <summary>Keeps the exception as the last error and pushes the error value the native routine raises.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int FailForTrampoline(IntPtr L, Exception e, string functionName)
    {
        var error = KeepError(e);
        return error.FromScript ? PushCrossingError(L, error) : PushErrorValue(L, ScriptText(error, functionName), error.WithTrace);
    }

    /// <summary>Pushes a script error that crosses this host frame on its way out, unchanged; returns the failure marker.</summary>
    private int PushCrossingError(IntPtr L, ScriptError error)
    {
        try
        {
            lua_checkstack(L, 4);
            PushRaisedValue(L, error);
        }
        catch
        {
            lua_pushnil(L);
        }
        return -1;
    }

    /// <summary>Pushes the error value as the script sees it: the caller's position, the text, and the trace when asked for.</summary>
    private static unsafe int PushErrorValue(IntPtr L, string text, bool withTrace)
    {
        try
        {
            lua_checkstack(L, 4);
            luaL_where(L, 1);
            string where = ReadString(L, -1);
            lua_pop(L, 1);
            if (withTrace)
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(where + text + "\0");
                fixed (byte* message = bytes) luaL_traceback(L, L, message, 1);
            }
            else PushString(L, where + text);
        }
        catch
        {
            lua_pushnil(L);
        }
        return -1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchRaw(IntPtr L)
    {
        var entry = CallbackTable.Get((int)lua_tonumber(L, lua_upvalueindex(1)));
        if (entry == null) return 0;
        var gate = entry.Vm._collector;
        gate.Hold();
        int results;
        try
        {
            results = entry.Callback(new LuaStack(L, entry.Vm));
        }
        catch
        {
            results = 0;
        }
        gate.Resume();
        return results;
    }

    /// <summary>Keeps the exception as the last error and returns the failure marker with the error value for the wrapper to raise.</summary>
    private int Fail(IntPtr L, Exception e, string functionName)
    {
        var error = KeepError(e);
        if (!error.FromScript) return FailWith(L, ScriptText(error, functionName), error.WithTrace ? RaiseTraced : RaisePlain);
        lua_checkstack(L, 3);
        lua_pushlightuserdata(L, BoundaryKeys.Fail);
        try { PushRaisedValue(L, error); }
        catch { lua_pushnil(L); }
        lua_pushnumber(L, RaiseAsIs);
        return 3;
    }

    /// <summary>Keeps the exception (wrapped) as the last error: the cause of the protected call it is about to end.</summary>
    private ScriptError KeepError(Exception e)
    {
        var error = e as ScriptError ?? new ScriptError(e.Message, e);
        LastError = error;
        return error;
    }

    /// <summary>The text the script sees for a host failure.</summary>
    private string ScriptText(ScriptError error, string functionName)
    {
        try { return error is ScriptArgumentError argument ? argument.FormatFor(functionName) : error.Message; }
        catch { return "host error"; }
    }

    // How the Lua-side wrapper raises: with the caller's position, with the position and the stack trace, or as it is.
    private const int RaisePlain = 0, RaiseTraced = 1, RaiseAsIs = 2;

    private static int FailWith(IntPtr L, string message, int mode = RaisePlain)
    {
        lua_checkstack(L, 3);
        lua_pushlightuserdata(L, BoundaryKeys.Fail);
        PushString(L, message);
        lua_pushnumber(L, mode);
        return 3;
    }

    private static byte[] ReadBoundarySource()
    {
        using var stream = typeof(LuaVm).Assembly.GetManifestResourceStream("ScriptRuntime.Boundary.lua")
            ?? throw new InvalidOperationException("the boundary chunk is missing from the assembly");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
