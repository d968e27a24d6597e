using System.Reflection;
using System.Runtime.InteropServices;

namespace ScriptRuntime.Interop;

/// <summary>
/// Loads LuaJIT with global symbol scope, so that native Lua modules (cjson) resolve the Lua API from the process,
/// and routes the runtime's P/Invokes to that handle.
/// </summary>
internal static partial class NativeLibraries
{
    internal const string LuaLibraryName = "luajit";
    private const string LuaJitSoname = "libluajit-5.1.so.2";
    private const string CJsonPath = "/usr/lib/x86_64-linux-gnu/lua/5.1/cjson.so";
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    private static readonly Lazy<IntPtr> LuaJit = new(OpenLuaJit);
    private static readonly Lazy<IntPtr> CJson = new(OpenCJson);

    // Installed when the assembly loads: optimised code binds P/Invokes marked SuppressGCTransition while the
    // calling method is compiled, before any of that method's own statements could install it.
#pragma warning disable CA2255 // a library-level initializer is exactly what is needed here
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void InstallResolver() =>
        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);

    /// <summary>Makes sure the resolver is installed before the first Lua call.</summary>
    internal static void EnsureLoaded() => _ = LuaJit.Value;

    /// <summary>The address of a LuaJIT export.</summary>
    internal static IntPtr LuaExport(string name) => NativeLibrary.GetExport(LuaJit.Value, name);

    /// <summary>The address of a lua_CFunction exported by cjson ("luaopen_cjson", "luaopen_cjson_safe").</summary>
    internal static IntPtr CJsonExport(string name)
    {
        _ = LuaJit.Value;
        var address = dlsym(CJson.Value, name);
        if (address == IntPtr.Zero) throw new DllNotFoundException($"{CJsonPath} does not export {name}");
        return address;
    }

    private static IntPtr Resolve(string libraryName, Assembly assembly, DllImportSearchPath? searchPath) =>
        libraryName == LuaLibraryName ? LuaJit.Value : IntPtr.Zero;

    private static IntPtr OpenLuaJit() =>
        CodeRoom.Open(() => Open(LuaJitSoname, RtldNow | RtldGlobal, "install the Debian package libluajit-5.1-2"), "libluajit");

    private static IntPtr OpenCJson() => Open(CJsonPath, RtldNow, "install the Debian package lua-cjson");

    private static IntPtr Open(string path, int flags, string hint)
    {
        // Binds the dlerror stub now: binding it lazily after a failed dlopen would clear the error it is to report.
        dlerror();
        var handle = dlopen(path, flags);
        if (handle == IntPtr.Zero)
        {
            var reason = Marshal.PtrToStringUTF8(dlerror()) ?? "unknown error";
            throw new DllNotFoundException($"cannot load {path} ({reason}); {hint}");
        }
        return handle;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string path, int flags);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlsym(IntPtr handle, string symbol);

    [LibraryImport("libc.so.6")]
    private static partial IntPtr dlerror();
}
