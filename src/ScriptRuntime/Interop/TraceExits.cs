using System.Runtime.InteropServices;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime.Interop;

/// <summary>
/// Makes compiled script code leave its machine code on request, so that a hook set from another thread runs even
/// in a compiled loop (which runs no hooks: `while true do end` would never see one). LuaJIT's profiler, running in
/// line mode, compiles a test of its flag into the code at every new line and function, loops that call nothing
/// included; its signal sets the flag, so the code returns to the interpreter at the next test and the interpreter
/// runs the hook. The profiler's own timer is set so far out that it never fires: the signal comes only from
/// <see cref="Request"/>, and the profiler's callback does nothing. The code keeps its tests as long as the profiler
/// runs, so it is started before any script and stopped only at the close. One state per process can hold it.
/// </summary>
internal static unsafe partial class TraceExits
{
    private const int SIGPROF = 27;

    // Line mode, a sample every 2,000,000 s of CPU time.
    private static ReadOnlySpan<byte> Mode => "li2000000000\0"u8;

    private static readonly object Gate = new();
    private static IntPtr _holder;

    /// <summary>Starts the profiler for <paramref name="L"/> (on its thread, before scripts run); false when another state holds it.</summary>
    public static bool Claim(IntPtr L)
    {
        lock (Gate)
        {
            if (_holder != IntPtr.Zero) return false;
            fixed (byte* mode = Mode) luaJIT_profile_start(L, mode, &OnSample, IntPtr.Zero);
            _holder = L;
            return true;
        }
    }

    /// <summary>Stops the profiler when <paramref name="L"/> holds it; before the state closes.</summary>
    public static void Release(IntPtr L)
    {
        lock (Gate)
        {
            if (_holder != L) return;
            luaJIT_profile_stop(L);
            _holder = IntPtr.Zero;
        }
    }

    /// <summary>From any thread: compiled code of <paramref name="L"/> leaves its traces at its next test (when it holds the profiler).</summary>
    public static void Request(IntPtr L)
    {
        // Under the gate: with the profiler stopped, the signal's default action would end the process.
        lock (Gate)
        {
            if (_holder == L) kill(Environment.ProcessId, SIGPROF);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnSample(IntPtr data, IntPtr L, int samples, int vmState)
    {
    }

    [LibraryImport("libc.so.6")]
    private static partial int kill(int pid, int signal);
}
