using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// The slice of the Lua 5.1 C API (LuaJIT) the runtime uses. The calls made through function pointers without a GC
/// transition neither allocate (beyond a stack reallocation) nor run Lua code, so they cannot call back into managed
/// code or raise; everything else is an ordinary P/Invoke.
/// Nothing here that can raise a Lua error is called from managed code outside <see cref="lua_pcall"/>,
/// except on memory exhaustion.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Lib = NativeLibraries.LuaLibraryName;

    internal const int LUA_REGISTRYINDEX = -10000;
    internal const int LUA_GLOBALSINDEX = -10002;
    internal const int LUA_MULTRET = -1;

    internal const int LUA_TNONE = -1;
    internal const int LUA_TNIL = 0;
    internal const int LUA_TBOOLEAN = 1;
    internal const int LUA_TLIGHTUSERDATA = 2;
    internal const int LUA_TNUMBER = 3;
    internal const int LUA_TSTRING = 4;
    internal const int LUA_TTABLE = 5;
    internal const int LUA_TFUNCTION = 6;
    internal const int LUA_TUSERDATA = 7;
    internal const int LUA_TTHREAD = 8;
    internal const int LUA_TCDATA = 10;

    internal const int LUA_OK = 0;
    internal const int LUA_ERRMEM = 4;


    /// <summary>Stack slots a C function may use without asking.</summary>
    internal const int LUA_MINSTACK = 20;

    /// <summary>Addresses of the calls made without a GC transition; read once, so the JIT calls them directly.</summary>
    private static class Api
    {
        public static readonly IntPtr lua_gettop = NativeLibraries.LuaExport("lua_gettop");
        public static readonly IntPtr lua_settop = NativeLibraries.LuaExport("lua_settop");
        public static readonly IntPtr lua_pushvalue = NativeLibraries.LuaExport("lua_pushvalue");
        public static readonly IntPtr lua_remove = NativeLibraries.LuaExport("lua_remove");
        public static readonly IntPtr lua_insert = NativeLibraries.LuaExport("lua_insert");
        public static readonly IntPtr lua_checkstack = NativeLibraries.LuaExport("lua_checkstack");
        public static readonly IntPtr lua_type = NativeLibraries.LuaExport("lua_type");
        public static readonly IntPtr lua_tonumber = NativeLibraries.LuaExport("lua_tonumber");
        public static readonly IntPtr lua_toboolean = NativeLibraries.LuaExport("lua_toboolean");
        public static readonly IntPtr lua_touserdata = NativeLibraries.LuaExport("lua_touserdata");
        public static readonly IntPtr lua_topointer = NativeLibraries.LuaExport("lua_topointer");
        public static readonly IntPtr lua_objlen = NativeLibraries.LuaExport("lua_objlen");
        public static readonly IntPtr lua_rawequal = NativeLibraries.LuaExport("lua_rawequal");
        public static readonly IntPtr lua_pushnil = NativeLibraries.LuaExport("lua_pushnil");
        public static readonly IntPtr lua_pushnumber = NativeLibraries.LuaExport("lua_pushnumber");
        public static readonly IntPtr lua_pushboolean = NativeLibraries.LuaExport("lua_pushboolean");
        public static readonly IntPtr lua_pushlightuserdata = NativeLibraries.LuaExport("lua_pushlightuserdata");
        public static readonly IntPtr lua_rawget = NativeLibraries.LuaExport("lua_rawget");
        public static readonly IntPtr lua_rawgeti = NativeLibraries.LuaExport("lua_rawgeti");
        public static readonly IntPtr lua_getmetatable = NativeLibraries.LuaExport("lua_getmetatable");
        public static readonly IntPtr lua_tolstring = NativeLibraries.LuaExport("lua_tolstring");
        public static readonly IntPtr lua_pcall = NativeLibraries.LuaExport("lua_pcall");
    }

    internal static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    [LibraryImport(Lib)] internal static partial IntPtr luaL_newstate();
    [LibraryImport(Lib)] internal static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Lib)] internal static partial void lua_close(IntPtr L);
    [LibraryImport(Lib)] internal static partial IntPtr lua_newthread(IntPtr L);

    /// <summary>Only for the requests that neither step nor collect (stop, restart, counts): those cannot raise.</summary>
    [LibraryImport(Lib)] internal static partial int lua_gc(IntPtr L, int what, int data);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_gettop(IntPtr L) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)Api.lua_gettop)(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_settop(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_settop)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_pushvalue(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_pushvalue)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_remove(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_remove)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_insert(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_insert)(L, idx);

    /// <summary>Grows the stack when needed: a reallocation at most, no collection step and no Lua code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_checkstack(IntPtr L, int extra) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Api.lua_checkstack)(L, extra);


    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_type(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Api.lua_type)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double lua_tonumber(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)Api.lua_tonumber)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_toboolean(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Api.lua_toboolean)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static IntPtr lua_touserdata(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Api.lua_touserdata)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static IntPtr lua_topointer(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)Api.lua_topointer)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static nuint lua_objlen(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint>)Api.lua_objlen)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_rawequal(IntPtr L, int idx1, int idx2) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int>)Api.lua_rawequal)(L, idx1, idx2);


    /// <summary>Converts numbers in place (allocating); use <see cref="lua_tolstring_string"/> for values known to be strings.</summary>
    [LibraryImport(Lib)] internal static partial byte* lua_tolstring(IntPtr L, int idx, out nuint len);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static byte* lua_tolstring_string(IntPtr L, int idx, out nuint len)
    {
        nuint n;
        byte* s = ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint*, byte*>)Api.lua_tolstring)(L, idx, &n);
        len = n;
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_pushnil(IntPtr L) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)Api.lua_pushnil)(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_pushnumber(IntPtr L, double n) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)Api.lua_pushnumber)(L, n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_pushboolean(IntPtr L, int b) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_pushboolean)(L, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_pushlightuserdata(IntPtr L, IntPtr p) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)Api.lua_pushlightuserdata)(L, p);

    [LibraryImport(Lib)] internal static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Lib)] internal static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [LibraryImport(Lib, EntryPoint = "lua_pushcclosure")] internal static partial void lua_pushcclosure_native(IntPtr L, IntPtr fn, int n);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_rawget(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)Api.lua_rawget)(L, idx);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void lua_rawgeti(IntPtr L, int idx, int n) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)Api.lua_rawgeti)(L, idx, n);

    [LibraryImport(Lib)] internal static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial void lua_rawseti(IntPtr L, int idx, int n);
    [LibraryImport(Lib)] internal static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Lib)] internal static partial IntPtr lua_newuserdata(IntPtr L, nuint size);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_getmetatable(IntPtr L, int idx) =>
        ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)Api.lua_getmetatable)(L, idx);

    [LibraryImport(Lib)] internal static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial int lua_next(IntPtr L, int idx);

    /// <summary>Runs Lua code, which may call back into managed code: an ordinary transition, through a direct pointer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Api.lua_pcall)(L, nargs, nresults, errfunc);

    [LibraryImport(Lib)] internal static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Lib)] internal static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Lib)] internal static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);

    /// <summary>Pushes "chunk:line: " of the function at <paramref name="level"/> (1: the caller of the running C function), or "".</summary>
    [LibraryImport(Lib)] internal static partial void luaL_where(IntPtr L, int level);

    /// <summary>Pushes <paramref name="msg"/> followed by the stack traceback of <paramref name="L1"/> from <paramref name="level"/>.</summary>
    [LibraryImport(Lib)] internal static partial void luaL_traceback(IntPtr L, IntPtr L1, byte* msg, int level);

    internal static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    internal static void lua_newtable(IntPtr L) => lua_createtable(L, 0, 0);

    /// <summary>Pushes a UTF-8 copy of <paramref name="text"/>.</summary>
    internal static void PushString(IntPtr L, string text)
    {
        int max = text.Length * 3;
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max == 0 ? 1 : max];
            int n = System.Text.Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        // Past this length the state would raise inside the push, which a host frame cannot survive.
        if (bytes.Length > MaxStringLength)
            throw new ScriptError($"a string of {bytes.Length} bytes is longer than a script value can hold ({MaxStringLength} bytes)");
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The longest string the state makes (LuaJIT's own limit).</summary>
    internal const int MaxStringLength = 0x7fffff00;

    /// <summary>Reads the string at <paramref name="idx"/>; the value must be a string (not a number).</summary>
    internal static string ReadString(IntPtr L, int idx)
    {
        byte* s = lua_tolstring_string(L, idx, out var len);
        return s == null ? "" : System.Text.Encoding.UTF8.GetString(s, checked((int)len));
    }

    /// <summary>Lua's own text for a value of any kind except through metamethods (numbers are converted, in place).</summary>
    internal static string? ToStringOrNull(IntPtr L, int idx)
    {
        int type = lua_type(L, idx);
        if (type == LUA_TSTRING) return ReadString(L, idx);
        if (type == LUA_TNUMBER)
        {
            byte* s = lua_tolstring(L, idx, out var len);
            return System.Text.Encoding.UTF8.GetString(s, checked((int)len));
        }
        return null;
    }

    internal static int AbsIndex(IntPtr L, int idx) =>
        idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    /// <summary>Raw get of a string key from the table at <paramref name="idx"/>; no metamethods run.</summary>
    internal static void RawGetField(IntPtr L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        PushString(L, key);
        lua_rawget(L, idx);
    }

    /// <summary>Raw set of the value on top under a string key of the table at <paramref name="idx"/>; pops the value.</summary>
    internal static void RawSetField(IntPtr L, int idx, string key)
    {
        idx = AbsIndex(L, idx);
        PushString(L, key);
        lua_insert(L, -2);
        lua_rawset(L, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsNoneOrNil(IntPtr L, int idx) => lua_type(L, idx) <= LUA_TNIL;

    internal static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value",
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata",
        LUA_TTHREAD => "thread",
        LUA_TCDATA => "cdata",
        _ => "proto",
    };
}
