using Raylib_cs;
using scenelib.Rendering;

namespace scenelib.Hosting;

/// <summary>
/// Runs the engine loop in a resizable Raylib window at <see cref="Application.TargetFrameRate"/> (60 unless changed).
/// Raylib keeps one window per process, so only one host may be open at a time. Input comes from the window unless
/// another source is given (a scripted session drives the real window that way). The window may still be opening
/// when the constructor returns (<see cref="WindowOpening"/>): the first frame, or the first use of the device, waits
/// for it, and <see cref="WaitUntilOpen"/> does so explicitly.
/// </summary>
public sealed class WindowHost : IFrameHost, IDisposable
{
    private static int _open;
    private readonly WindowOpening _window;
    private readonly FrameDriver _driver;
    private int _appliedFrameRate;
    private bool _disposed;

    public WindowHost(string title, int width = 1280, int height = 720, IClock? clock = null, World? world = null, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("no display to open a window on (DISPLAY is not set); run under xvfb-run for a virtual one");
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("a window is already open in this process");
        try { _window = WindowOpening.Start(title, width, height); }
        catch (WindowUnavailableException)
        {
            _open = 0;
            throw;
        }

        Clock = clock ?? new RealClock();
        Device = new RaylibRenderDevice(_window);
        Input = input ?? new RaylibInputSource();
        Loop = new EngineLoop(world ?? World.Current, Clock);
        _driver = new FrameDriver(Loop, Device, Input);
        // The size asked for until the window tells its own, at the first frame.
        Screen.SetSize(width, height);
        Application.ClearQuitRequest();
    }

    public IClock Clock { get; }
    public RaylibRenderDevice Device { get; }
    IRenderDevice IFrameHost.Device => Device;
    public IInputSource Input { get; }
    public EngineLoop Loop { get; }
    public World World => Loop.World;
    public int FramesRun { get; private set; }

    public Color ClearColor
    {
        get => _driver.ClearColor;
        set => _driver.ClearColor = value;
    }

    public Exception? ScreenshotFailure => _driver.ScreenshotFailure;

    /// <summary>Saves the current frame as a PNG just before it is presented.</summary>
    public void RequestScreenshot(string path) => _driver.RequestScreenshot(path);

    /// <summary>True once the window was asked to close or <see cref="Application.Quit"/> was called.</summary>
    public bool IsClosing
    {
        get
        {
            WaitUntilOpen();
            return Raylib.WindowShouldClose() || Application.IsQuitRequested;
        }
    }

    /// <summary>Waits for the window to be open; throws <see cref="WindowUnavailableException"/> when it could not be opened.</summary>
    public void WaitUntilOpen()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _window.EnsureOpen();
    }

    /// <summary>Runs up to <paramref name="frames"/> frames without quitting; stops early when <see cref="IsClosing"/>.</summary>
    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames && !IsClosing; i++) RunFrame();
    }

    /// <summary>
    /// Runs frames until the window is closed, <see cref="Application.Quit"/> is called or <paramref name="maxFrames"/>
    /// (when above 0) have run, then quits in order. Returns the frames run.
    /// </summary>
    public int Run(int maxFrames = 0)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var before = FramesRun;
        while (!IsClosing && (maxFrames <= 0 || FramesRun - before < maxFrames)) RunFrame();
        Quit();
        return FramesRun - before;
    }

    /// <summary>The orderly quit: quit hooks, then unsaved preferences reach the disk. The window stays open until disposed.</summary>
    public void Quit()
    {
        Loop.Quit();
        PreferenceStore.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        try { _window.EnsureOpen(); }
        catch (WindowUnavailableException) { } // nothing opened, nothing to close
        _disposed = true;
        if (_window.IsOpen)
        {
            Device.ForgetContext();
            Raylib.CloseWindow();
        }
        _open = 0;
    }

    private void RunFrame()
    {
        // Pacing starts after the first frame: the pace's clock starts when the window opens, and the first frame
        // would otherwise wait out the rest of a frame period before it is shown.
        if (FramesRun > 0) ApplyFrameRate();
        Loop.RunFrame();
        if (++FramesRun == 1)
        {
            var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            Log.Info($"first frame drawn, {sinceStart.TotalMilliseconds:0} ms after the process started");
        }
    }

    private void ApplyFrameRate()
    {
        var rate = Application.TargetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        Raylib.SetTargetFPS(Math.Max(rate, 0));
    }
}
