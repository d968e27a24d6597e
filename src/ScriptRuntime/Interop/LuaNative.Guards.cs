using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

// The slice of the API the heap ceiling and the call watch use: the allocator, the debug hook and stack, the profiler.
internal static unsafe partial class LuaNative
{
    internal const int LUA_MASKCOUNT = 1 << 3;

    [LibraryImport(Lib)] internal static partial IntPtr lua_getallocf(IntPtr L, out IntPtr ud);
    [LibraryImport(Lib)] internal static partial void lua_setallocf(IntPtr L, IntPtr f, IntPtr ud);

    /// <summary>Safe from any thread in the sense the hook needs (it only sets what the interpreter checks); callers still serialise it.</summary>
    [LibraryImport(Lib)] internal static partial int lua_sethook(IntPtr L, IntPtr hook, int mask, int count);

    [LibraryImport(Lib)] internal static partial int lua_getstack(IntPtr L, int level, LuaDebug* ar);
    [LibraryImport(Lib)] internal static partial int lua_getinfo(IntPtr L, byte* what, LuaDebug* ar);

    [LibraryImport(Lib)] internal static partial void luaJIT_profile_start(IntPtr L, byte* mode, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, void> callback, IntPtr data);
    [LibraryImport(Lib)] internal static partial void luaJIT_profile_stop(IntPtr L);

    /// <summary>The activation record of the debug API (Lua 5.1 layout).</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct LuaDebug
    {
        public int Event;
        public byte* Name;
        public byte* NameWhat;
        public byte* What;
        public byte* Source;
        public int CurrentLine;
        public int Upvalues;
        public int LineDefined;
        public int LastLineDefined;
        public fixed byte ShortSource[60];
        public int ActiveFunction;

        public readonly string ShortSourceText
        {
            get
            {
                fixed (byte* s = ShortSource) return Marshal.PtrToStringUTF8((IntPtr)s) ?? "?";
            }
        }
    }
}
