using System.Collections;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ScreenCaptureTests
{
    public ScreenCaptureTests() => World.Reset();

    private sealed class Reader : ScriptBehaviour
    {
        public RectInt Area;
        public byte[]? Pixels;
        public Exception? Failure;

        public IEnumerator ReadAtEndOfFrame()
        {
            yield return new WaitForEndOfFrame();
            try { Pixels = ScreenCapture.ReadPixels(Area); }
            catch (Exception e) { Failure = e; }
        }
    }

    private static Reader Read(RectInt area)
    {
        var host = new HeadlessHost(PatternScene.Width, PatternScene.Height) { ClearColor = PatternScene.Background };
        var texture = PatternScene.CreateTexture(host.Device);
        host.Loop.DrawStage.Add(() => PatternScene.Draw(host.Device, texture));
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.Area = area;
        reader.StartRoutine(reader.ReadAtEndOfFrame());
        host.Step();
        return reader;
    }

    [Fact]
    public void A_rectangle_of_the_frame_reads_back_y_up_with_its_top_row_first()
    {
        // The bottom-left red quad (0..80 x 0..60) and the grey background to its right.
        var reader = Read(new RectInt(70, 50, 20, 20));
        Assert.Null(reader.Failure);
        var pixels = reader.Pixels!;
        Assert.Equal(20 * 20 * 4, pixels.Length);
        Assert.Equal(PatternScene.Grey, PatternScene.PixelAt(pixels, 20, 20, 15, 15));  // right of and above the quad
        Assert.Equal(PatternScene.Red, PatternScene.PixelAt(pixels, 20, 20, 5, 5));     // inside the quad
    }

    [Theory]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(0, 0, 0, 10)]
    [InlineData(310, 0, 20, 10)]
    [InlineData(0, 235, 10, 10)]
    public void A_rectangle_that_leaves_the_screen_is_refused(int x, int y, int width, int height)
    {
        var reader = Read(new RectInt(x, y, width, height));
        Assert.IsType<ArgumentOutOfRangeException>(reader.Failure);
        Assert.Null(reader.Pixels);
    }
}
