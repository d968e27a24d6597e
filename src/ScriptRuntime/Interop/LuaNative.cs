using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// The slice of the Lua 5.1 C API (LuaJIT) the runtime uses. Calls marked with SuppressGCTransition neither
/// allocate nor run Lua code, so they cannot call back into managed code or raise.
/// Nothing here that can raise a Lua error is called from managed code outside <see cref="lua_pcall"/>,
/// except on memory exhaustion.
/// </summary>
internal static unsafe partial class LuaNative
{
    private const string Lib = NativeLibraries.LuaLibraryName;

    internal const int LUA_REGISTRYINDEX = -10000;
    internal const int LUA_ENVIRONINDEX = -10001;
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
    internal const int LUA_YIELD = 1;
    internal const int LUA_ERRRUN = 2;
    internal const int LUA_ERRSYNTAX = 3;
    internal const int LUA_ERRMEM = 4;
    internal const int LUA_ERRERR = 5;

    internal const int LUA_GCCOLLECT = 2;
    internal const int LUA_GCCOUNT = 3;
    internal const int LUA_GCCOUNTB = 4;

    /// <summary>Stack slots a C function may use without asking.</summary>
    internal const int LUA_MINSTACK = 20;

    internal static int lua_upvalueindex(int i) => LUA_GLOBALSINDEX - i;

    [LibraryImport(Lib)] internal static partial IntPtr luaL_newstate();
    [LibraryImport(Lib)] internal static partial void luaL_openlibs(IntPtr L);
    [LibraryImport(Lib)] internal static partial void lua_close(IntPtr L);

    [LibraryImport(Lib), SuppressGCTransition] internal static partial int lua_gettop(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_settop(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_pushvalue(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_remove(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_insert(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_replace(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial int lua_checkstack(IntPtr L, int extra);

    [LibraryImport(Lib), SuppressGCTransition] internal static partial int lua_type(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial double lua_tonumber(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial int lua_toboolean(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial IntPtr lua_touserdata(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial IntPtr lua_topointer(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial IntPtr lua_tothread(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial nuint lua_objlen(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial int lua_rawequal(IntPtr L, int idx1, int idx2);

    /// <summary>Converts numbers in place (allocating); use <see cref="lua_tolstring_string"/> for values known to be strings.</summary>
    [LibraryImport(Lib)] internal static partial byte* lua_tolstring(IntPtr L, int idx, out nuint len);

    [LibraryImport(Lib, EntryPoint = "lua_tolstring"), SuppressGCTransition]
    internal static partial byte* lua_tolstring_string(IntPtr L, int idx, out nuint len);

    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_pushnil(IntPtr L);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_pushnumber(IntPtr L, double n);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_pushboolean(IntPtr L, int b);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [LibraryImport(Lib)] internal static partial void lua_pushlstring(IntPtr L, byte* s, nuint len);
    [LibraryImport(Lib)] internal static partial void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [LibraryImport(Lib, EntryPoint = "lua_pushcclosure")] internal static partial void lua_pushcclosure_native(IntPtr L, IntPtr fn, int n);

    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_rawget(IntPtr L, int idx);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial void lua_rawgeti(IntPtr L, int idx, int n);
    [LibraryImport(Lib)] internal static partial void lua_rawset(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial void lua_rawseti(IntPtr L, int idx, int n);
    [LibraryImport(Lib)] internal static partial void lua_createtable(IntPtr L, int narr, int nrec);
    [LibraryImport(Lib)] internal static partial IntPtr lua_newuserdata(IntPtr L, nuint size);
    [LibraryImport(Lib), SuppressGCTransition] internal static partial int lua_getmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial int lua_setmetatable(IntPtr L, int idx);
    [LibraryImport(Lib)] internal static partial int lua_next(IntPtr L, int idx);

    [LibraryImport(Lib)] internal static partial int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [LibraryImport(Lib)] internal static partial int lua_gc(IntPtr L, int what, int data);

    [LibraryImport(Lib)] internal static partial int luaL_ref(IntPtr L, int t);
    [LibraryImport(Lib)] internal static partial void luaL_unref(IntPtr L, int t, int r);
    [LibraryImport(Lib)] internal static partial int luaL_loadbufferx(IntPtr L, byte* buff, nuint size, byte* name, byte* mode);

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
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    internal static void PushBytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) lua_pushlstring(L, p == null ? (byte*)&p : p, (nuint)bytes.Length);
    }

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
