/*
 * Checks immediate-mode GUI drawing on a headless device, where text has real glyph sizes and
 * pixels can be read back. Each test resets the world, installs a GuiPass on the host's loop,
 * registers a GuiBody and steps the host. Results are then read from the pass's controls, the
 * device's recorded draws, a captured frame or the log.
 */
using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;
using G = scenelib.Gui;

namespace Engine.Tests.Gui;

public sealed class GuiDrawingTests
{
    [Fact]
    public void With_a_device_the_pass_draws_on_top_and_a_click_in_a_field_places_the_caret_under_it()
    {
        World.Reset();
        var host = new HeadlessHost(320, 200);
        var pass = new GuiPass(host.Device);
        pass.Install(host.Loop);
        string text = "abcdef";
        var body = new SceneObject("Panel").AddComponent<GuiBody>();
        body.Body = () =>
        {
            // The full-screen box is drawn first, so it takes control index 0 and the text field
            // is index 1.
            G.Box(new Rect(0, 0, 320, 200), "");
            text = G.TextField(new Rect(20, 20, 200, 30), text);
            G.Button(new Rect(20, 120, 100, 40), "按钮");
        };
        host.Step();
        Assert.NotEmpty(host.Device.Draws);

        // Just right of the text field's left padding: before the first character.
        host.Input.TouchDown(0, new Vector2(25, 200 - 35));
        host.Step();
        host.Input.TouchUp(0);
        host.Step();
        Assert.Equal(0, pass.Controls[1].Caret);
        // With the caret at 0, the typed character must land in front of the existing text.
        host.Input.Type(">");
        host.Step();
        Assert.Equal(">abcdef", text);

        var pixels = host.Device.CaptureFrame(out var width, out _);
        Color32 At(int x, int yFromTop)
        {
            // The capture has four bytes per pixel with rows running from the top, so it needs no
            // vertical flip.
            int i = (yFromTop * width + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        Assert.Equal((Color32)GuiSkin.Button.Background!.Value, At(22, 122)); // the button's corner, measured from the top left
        // Scans 60 pixels along row 140, the middle of the button (120 to 160), and counts those
        // that differ from its background.
        var glyphs = Enumerable.Range(40, 60).Count(x => At(x, 140) != At(22, 122));
        Assert.True(glyphs > 0, "the Chinese label draws glyph pixels");
    }

    [Fact]
    public void Labels_that_add_glyphs_to_the_atlas_in_one_pass_draw_without_a_stale_texture()
    {
        World.Reset();
        var log = new MemoryLogSink();
        // Log sinks are global, hence the removal in the finally block.
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost(320, 200);
            new GuiPass(host.Device).Install(host.Loop);
            var body = new SceneObject("Panel").AddComponent<GuiBody>();
            // Sizes no other test uses, so each label brings new glyphs and the atlas changes between them.
            body.Body = () =>
            {
                G.Label(new Rect(10, 10, 300, 40), "Stale atlas one", new GuiStyle { FontSize = 31 });
                G.Label(new Rect(10, 60, 300, 40), "Stale atlas two", new GuiStyle { FontSize = 33 });
                G.Label(new Rect(10, 110, 300, 40), "Stale atlas three", new GuiStyle { FontSize = 35 });
            };
            host.Step();
            Assert.False(log.Contains("does not exist", LogLevel.Error), string.Join("\n", log.Lines.Select(l => l.Message)));
            // Glyphs come from a texture other than the plain white one. Without this check the
            // test would also pass if no text were drawn.
            Assert.Contains(host.Device.Draws, d => d.Texture != TextureId.White);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
