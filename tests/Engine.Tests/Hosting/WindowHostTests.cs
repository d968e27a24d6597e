/*
 * Draws into a real window and compares the resulting pixels with known colours. The tests share
 * one window through the collection fixture, so each adds its draw callback to the host's loop,
 * steps the host, and removes the callback and texture afterwards. One test reads pixels from a
 * saved screenshot, the other from a frame captured while drawing.
 */
using System.Numerics;
using Engine.Tests.Rendering;
using scenelib;
using scenelib.Rendering;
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
            // The window outlives this test, so a callback left behind would go on drawing with a
            // deleted texture in later tests.
            host.Loop.DrawStage.Remove(draw);
            host.Device.DeleteTexture(texture);
        }

        Assert.Null(host.ScreenshotFailure);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        PatternScene.AssertMatches(image.Data, image.Width, image.Height, tolerance: 8); // bilinear sampling blends a little at texel centres
    }

    [WindowFact]
    public void A_draw_with_more_vertices_than_16_bit_indices_reach_keeps_its_texture_to_the_last_triangle()
    {
        var host = window.Host;
        var texture = PatternScene.CreateTexture(host.Device);
        var vertices = new List<DrawVertex>();
        var indices = new List<int>();
        // Tiles the frame with 2 by 2 pixel squares of four vertices each, which comes to about
        // one vertex per pixel of the frame.
        for (var y = 0; y < PatternScene.Height; y += 2)
            for (var x = 0; x < PatternScene.Width; x += 2)
            {
                // Each square's indices start at its own first vertex: the second square starts at
                // 4 and uses 4, 5, 6 and 6, 7, 4.
                var at = vertices.Count;
                var uv = new Vector2(0.25f, 0.25f); // the blue texel
                vertices.AddRange([new(new(x, y), uv, Color32.White), new(new(x + 2, y), uv, Color32.White), new(new(x + 2, y + 2), uv, Color32.White), new(new(x, y + 2), uv, Color32.White)]);
                indices.AddRange([at, at + 1, at + 2, at + 2, at + 3, at]);
            }
        byte[]? frame = null;
        Action draw = () =>
        {
            host.Device.DrawTriangles(texture, vertices.ToArray(), indices.ToArray());
            // Captures inside the draw stage, straight after the triangles are submitted.
            frame = host.Device.CaptureFrame(out _, out _);
        };
        host.Loop.DrawStage.Add(draw);
        try { host.Step(); }
        finally
        {
            host.Loop.DrawStage.Remove(draw);
            host.Device.DeleteTexture(texture);
        }

        Assert.NotNull(frame);
        Assert.Equal(PatternScene.Blue, PatternScene.PixelAt(frame, PatternScene.Width, PatternScene.Height, 1, 1));
        // This pixel lies in the last square added, whose indices are the highest. If they wrapped
        // at 16 bits, the corner would not be covered by its own blue square.
        Assert.Equal(PatternScene.Blue, PatternScene.PixelAt(frame, PatternScene.Width, PatternScene.Height, PatternScene.Width - 2, PatternScene.Height - 2));
    }
}
