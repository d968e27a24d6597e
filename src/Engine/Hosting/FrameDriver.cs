using scenelib.Rendering;

namespace scenelib.Hosting;

/// <summary>
/// What both hosts add to the loop's stages: input and focus at the start of the frame, the device's frame around the
/// draw stage, and at present an optional screenshot of the finished back buffer.
/// </summary>
internal sealed class FrameDriver
{
    private readonly EngineLoop _loop;
    private readonly IRenderDevice _device;
    private readonly IInputSource _input;
    private string? _screenshotPath;

    public FrameDriver(EngineLoop loop, IRenderDevice device, IInputSource input)
    {
        _loop = loop;
        _device = device;
        _input = input;
        Input.Source = input;
        ScreenCapture.Current = device;
        loop.InputStage.Add(PollInput);
        loop.DrawStage.Add(BeginDraw);
        loop.PresentStage.Add(Present);
    }

    public Color ClearColor { get; set; } = Color.Black;

    public Exception? ScreenshotFailure { get; private set; }

    public void RequestScreenshot(string path) => _screenshotPath = path ?? throw new ArgumentNullException(nameof(path));

    private void PollInput()
    {
        Screen.SetSize(_device.Width, _device.Height);
        _input.Poll();
        Application.IsFocused = _input.HasFocus;
        _loop.SetFocus(_input.HasFocus);
    }

    private void BeginDraw() => _device.BeginFrame(ClearColor);

    private void Present()
    {
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            try
            {
                ScreenCapture.SavePng(_device, path);
                Log.Info($"Screenshot saved to \"{path}\"");
            }
            catch (Exception e)
            {
                ScreenshotFailure = e;
                Log.Exception(e, $"Screenshot to \"{path}\"");
            }
        }
        _device.EndFrame();
    }
}
