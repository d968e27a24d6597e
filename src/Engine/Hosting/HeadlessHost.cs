using scenelib.Rendering;

namespace scenelib.Hosting;

/// <summary>
/// Runs the engine loop without a window, as fast as the machine allows, drawing into a recording device and reading
/// input from a scripted source. The clock is fake (1/60 s per frame) unless another is given.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    private readonly FrameDriver _driver;

    public HeadlessHost(int width = 1280, int height = 720, IClock? clock = null, World? world = null)
    {
        Clock = clock ?? new FakeClock(1.0 / 60);
        Device = new RecordingRenderDevice(width, height);
        Input = new ScriptedInputSource();
        Loop = new EngineLoop(world ?? World.Current, Clock);
        _driver = new FrameDriver(Loop, Device, Input);
        Screen.SetSize(width, height);
        Application.ClearQuitRequest();
    }

    public IClock Clock { get; }
    public RecordingRenderDevice Device { get; }
    IRenderDevice IFrameHost.Device => Device;
    public ScriptedInputSource Input { get; }
    public EngineLoop Loop { get; }
    public World World => Loop.World;

    public Color ClearColor
    {
        get => _driver.ClearColor;
        set => _driver.ClearColor = value;
    }

    public int FramesRun { get; private set; }

    /// <summary>Set when a requested screenshot could not be saved.</summary>
    public Exception? ScreenshotFailure => _driver.ScreenshotFailure;

    /// <summary>Saves the current frame as a PNG just before it is presented.</summary>
    public void RequestScreenshot(string path) => _driver.RequestScreenshot(path);

    /// <summary>Runs frames without quitting; stops early once <see cref="Application.Quit"/> was called.</summary>
    public void Step(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames && !Application.IsQuitRequested; i++)
        {
            Loop.RunFrame();
            FramesRun++;
        }
    }

    /// <summary>Runs up to <paramref name="frames"/> frames, then quits in order. Returns the frames run.</summary>
    public int Run(int frames)
    {
        var before = FramesRun;
        Step(frames);
        Quit();
        return FramesRun - before;
    }

    /// <summary>The orderly quit: quit hooks, then unsaved preferences reach the disk.</summary>
    public void Quit()
    {
        Loop.Quit();
        PreferenceStore.Flush();
    }
}
