/*
 * Runs the demo screen on a headless host, works some widgets by touch, typing and mouse, then
 * saves a screenshot and samples pixels. The drawing passes are attached before the screen is
 * built, and one step runs before input begins. Input and pixel positions repeat layout numbers
 * from DemoScreen, so the two must change together.
 */
using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.UI;

namespace Engine.Tests.Widgets;

public sealed class DemoScreenTests
{
    [Fact]
    public void The_demo_screen_draws_every_widget_and_the_immediate_mode_panel_on_top_and_saves_a_screenshot()
    {
        World.Reset();
        var host = new HeadlessHost(1280, 720) { ClearColor = new Color(0.3f, 0.32f, 0.36f) };
        UIRenderer.Attach(host.Loop, host.Device);
        new GuiPass(host.Device).Install(host.Loop);
        var demo = DemoScreen.Build();
        host.Step();

        // Use a few widgets the way a person would, so the picture shows them in use.
        host.Input.TouchDown(0, new Vector2(310 - 100, 360 - 175));
        host.Step();
        host.Input.TouchUp(0);
        host.Step();
        host.Input.Type("小明");
        host.Step(2);
        host.Input.MoveMouse(new Vector2(310 - 150, 360 + 230));
        host.Step(2);

        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "widgets-demo.png");
        host.RequestScreenshot(path);
        host.Step();
        Assert.Null(host.ScreenshotFailure);
        Assert.True(File.Exists(path));
        Assert.Equal("小明", demo.NameField.Text);

        var pixels = host.Device.CaptureFrame(out var width, out _);
        Color32 At(int x, int yFromTop)
        {
            int i = (yFromTop * width + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        // The widget panel's paper, the slider's fill left of its handle, the immediate-mode box on the right.
        Assert.Equal((Color32)new Color(0.93f, 0.94f, 0.96f), At(60, 60));
        // The slider is 380 wide around x 230, so it starts at 40 and the value 0.65 fills it up
        // to 287; x 80 lies inside the fill.
        Assert.Equal((Color32)new Color(0.2f, 0.5f, 0.9f), At(310 - 80 - 150, 360 - 150));
        var box = At(1250, 690);
        // With alpha 0.92 over the clear colour the box blends to about (30, 32, 40), so limits
        // are checked and not an exact colour.
        Assert.True(box.R < 40 && box.G < 40 && box.B < 50, $"dark panel expected, got {box}");
    }
}
