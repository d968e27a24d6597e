using Engine.Tests.Rendering;
using scenelib;
using StbImageSharp;

namespace Engine.Tests.Hosting;

[Collection(WindowCollection.Name)]
public sealed class WindowHostTests(WindowFixture window) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void The_window_draws_known_colours_that_its_saved_screenshot_shows()
    {
        var host = window.Host;
        host.ClearColor = PatternScene.Background;
        var texture = PatternScene.CreateTexture(host.Device);
        Action draw = () => PatternScene.Draw(host.Device, texture);
        host.Loop.DrawStage.Add(draw);
        var path = _folder.File("window.png");
        try
        {
            Assert.Equal((PatternScene.Width, PatternScene.Height), (host.Device.Width, host.Device.Height));
            host.Step(2);
            host.RequestScreenshot(path);
            host.Step();
        }
        finally
        {
            host.Loop.DrawStage.Remove(draw);
            host.Device.DeleteTexture(texture);
        }

        Assert.Null(host.ScreenshotFailure);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        PatternScene.AssertMatches(image.Data, image.Width, image.Height, tolerance: 8); // bilinear sampling blends a little at texel centres
    }
}
