using System.Runtime.InteropServices;

namespace scenelib.Hosting;

/// <summary>
/// A GLX rendering context with the window it draws to, as one thread held it: taken off that thread so another can
/// make it current. GL contexts move between threads this way; only one thread holds one at a time.
/// </summary>
internal sealed unsafe class GlxContext
{
    private static readonly Lazy<Functions?> Glx = new(Functions.Load);

    private readonly IntPtr _display;
    private readonly nuint _draw;
    private readonly nuint _read;
    private readonly IntPtr _context;

    private GlxContext(IntPtr display, nuint draw, nuint read, IntPtr context)
    {
        _display = display;
        _draw = draw;
        _read = read;
        _context = context;
    }

    /// <summary>Whether the GLX library is there to move contexts with.</summary>
    public static bool Available => Glx.Value != null;

    /// <summary>The context current on this thread, released from it; null when there is none (or it is not GLX).</summary>
    public static GlxContext? TakeFromThisThread()
    {
        var glx = Glx.Value;
        if (glx == null) return null;
        var context = glx.GetCurrentContext();
        var display = glx.GetCurrentDisplay();
        if (context == IntPtr.Zero || display == IntPtr.Zero) return null;
        var taken = new GlxContext(display, glx.GetCurrentDrawable(), glx.GetCurrentReadDrawable(), context);
        return glx.MakeContextCurrent(display, 0, 0, IntPtr.Zero) != 0 ? taken : null;
    }

    /// <summary>Makes the context current on this thread; false when GLX refuses.</summary>
    public bool MakeCurrent() => Glx.Value!.MakeContextCurrent(_display, _draw, _read, _context) != 0;

    private sealed class Functions
    {
        public delegate* unmanaged<IntPtr> GetCurrentContext;
        public delegate* unmanaged<IntPtr> GetCurrentDisplay;
        public delegate* unmanaged<nuint> GetCurrentDrawable;
        public delegate* unmanaged<nuint> GetCurrentReadDrawable;
        public delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int> MakeContextCurrent;

        public static Functions? Load()
        {
            if (!NativeLibrary.TryLoad("libGLX.so.0", out var library) && !NativeLibrary.TryLoad("libGL.so.1", out library)) return null;
            IntPtr context, display, drawable, read, make;
            if (!NativeLibrary.TryGetExport(library, "glXGetCurrentContext", out context)
                || !NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out display)
                || !NativeLibrary.TryGetExport(library, "glXGetCurrentDrawable", out drawable)
                || !NativeLibrary.TryGetExport(library, "glXGetCurrentReadDrawable", out read)
                || !NativeLibrary.TryGetExport(library, "glXMakeContextCurrent", out make))
                return null;
            return new Functions
            {
                GetCurrentContext = (delegate* unmanaged<IntPtr>)context,
                GetCurrentDisplay = (delegate* unmanaged<IntPtr>)display,
                GetCurrentDrawable = (delegate* unmanaged<nuint>)drawable,
                GetCurrentReadDrawable = (delegate* unmanaged<nuint>)read,
                MakeContextCurrent = (delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int>)make,
            };
        }
    }
}
