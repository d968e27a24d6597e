using Raylib_cs;

namespace scenelib.Hosting;

/// <summary>
/// Opens the Raylib window, on a worker where it can: opening takes most of a start (the GL driver, the X connection,
/// the default shader), and the first scene is built meanwhile. The worker hands the window's GLX context over when
/// the drawing thread first needs the window (<see cref="EnsureOpen"/>); should that fail, the worker closes the
/// window and it is opened again on the drawing thread. Without an X display and GLX, it opens at once.
/// </summary>
internal sealed class WindowOpening
{
    private readonly string _title;
    private readonly int _width;
    private readonly int _height;
    private readonly Thread? _worker;
    private readonly ManualResetEventSlim _opened = new();
    private readonly ManualResetEventSlim _answered = new();
    private Exception? _failure;
    private GlxContext? _context;
    private bool _takenOver;
    private volatile bool _open;

    private WindowOpening(string title, int width, int height, bool inBackground)
    {
        _title = title;
        _width = width;
        _height = height;
        if (!inBackground)
        {
            Open(title, width, height);
            _open = true;
            return;
        }
        _worker = new Thread(OpenOnWorker) { IsBackground = true, Name = "window opening" };
        _worker.Start();
    }

    /// <summary>Starts opening the window; throws <see cref="WindowUnavailableException"/> at once when it opens here and cannot.</summary>
    public static WindowOpening Start(string title, int width, int height)
    {
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                   && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return new WindowOpening(title, width, height, x11 && GlxContext.Available);
    }

    /// <summary>True once the window is open and its context current on the drawing thread.</summary>
    public bool IsOpen => _open;

    /// <summary>
    /// Waits for the window and makes its context current on this thread, which draws from then on. Throws
    /// <see cref="WindowUnavailableException"/> when the window could not be opened.
    /// </summary>
    public void EnsureOpen()
    {
        if (_open) return;
        _opened.Wait();
        if (_failure != null) throw _failure as WindowUnavailableException ?? new WindowUnavailableException(_failure.Message);
        _takenOver = _context != null && _context.MakeCurrent();
        _answered.Set();
        if (!_takenOver)
        {
            _worker!.Join(); // it closes the window it could not hand over
            Open(_title, _width, _height);
        }
        _open = true;
    }

    private void OpenOnWorker()
    {
        try
        {
            Open(_title, _width, _height);
            _context = GlxContext.TakeFromThisThread();
        }
        catch (Exception e)
        {
            _failure = e;
            _opened.Set();
            return;
        }
        _opened.Set();
        _answered.Wait();
        if (_takenOver) return;
        if (_context != null && !_context.MakeCurrent()) return;
        Raylib.CloseWindow();
    }

    private static void Open(string title, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException($"the window could not be opened on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\"");
        Raylib.SetWindowMinSize(160, 120);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (it is the back key)
    }
}
