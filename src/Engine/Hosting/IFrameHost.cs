using scenelib.Rendering;

namespace scenelib.Hosting;

/// <summary>What the headless and the window host share: a loop to run frame by frame, a device, screenshots, the orderly quit.</summary>
public interface IFrameHost
{
    EngineLoop Loop { get; }
    IRenderDevice Device { get; }
    Color ClearColor { get; set; }
    int FramesRun { get; }
    Exception? ScreenshotFailure { get; }

    /// <summary>Runs frames without quitting; stops early when the host is asked to stop.</summary>
    void Step(int frames = 1);

    void RequestScreenshot(string path);

    /// <summary>The orderly quit: quit hooks, then unsaved preferences reach the disk.</summary>
    void Quit();
}
