using System.Numerics;
using scenelib;
using scenelib.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// A 320x240 frame whose every region tells one thing apart: y-up placement, texture orientation, scissor, alpha
/// blending and vertex colour. The same draws go to either device; <see cref="Probes"/> lists what must come out.
/// </summary>
public static class PatternScene
{
    public const int Width = 320;
    public const int Height = 240;
    public static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    public static readonly Color32 Red = new(255, 0, 0, 255);
    public static readonly Color32 Green = new(0, 255, 0, 255);
    public static readonly Color32 Blue = new(0, 0, 255, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Grey = new(51, 51, 51, 255);

    /// <summary>2x2 texels as decoded (rows top to bottom): red, green over blue, white.</summary>
    public static TextureId CreateTexture(IRenderDevice device) =>
        device.CreateTexture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);

    public static void Draw(IRenderDevice device, TextureId texture)
    {
        Quad(device, TextureId.White, 0, 0, 80, 60, Red);                        // bottom left
        Quad(device, TextureId.White, 240, 180, 320, 240, Green);                // top right
        Quad(device, texture, 120, 80, 200, 160, White);                         // the texture, upright
        Quad(device, TextureId.White, 240, 0, 320, 60, new Color32(255, 255, 255, 128)); // half white over the background
        Quad(device, texture, 0, 100, 40, 140, new Color32(255, 255, 255, 255), flipped: true);
        device.SetScissor(new RectInt(0, 180, 80, 60));
        Quad(device, TextureId.White, 0, 0, Width, Height, Blue);                // only the top-left corner shows
        device.SetScissor(null);
    }

    /// <summary>Pixels to check: x and y in screen space (y up), and the colour expected there.</summary>
    public static readonly (string What, int X, int Y, Color32 Colour)[] Probes =
    [
        ("background", 160, 20, Grey),
        ("bottom-left quad", 40, 30, Red),
        ("top-right quad", 280, 210, Green),
        ("texture top left", 140, 140, Red),
        ("texture top right", 180, 140, Green),
        ("texture bottom left", 140, 100, Blue),
        ("texture bottom right", 180, 100, White),
        ("mirrored texture top left", 10, 130, Green),
        ("scissored corner", 40, 210, Blue),
        ("outside the scissor", 160, 210, Grey),
        ("half alpha", 280, 30, new Color32(153, 153, 153, 255)),
    ];

    /// <summary>The colour at a y-up screen position in an RGBA32 image with rows top to bottom.</summary>
    public static Color32 PixelAt(byte[] rgba, int width, int height, int x, int y)
    {
        var at = ((height - 1 - y) * width + x) * 4;
        return new Color32(rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }

    public static void AssertMatches(byte[] rgba, int width, int height, int tolerance)
    {
        Assert.Equal((Width, Height), (width, height));
        var wrong = Probes
            .Select(p => (p.What, Expected: p.Colour, Actual: PixelAt(rgba, width, height, p.X, p.Y)))
            .Where(p => !Near(p.Expected, p.Actual, tolerance))
            .Select(p => $"{p.What}: expected {p.Expected}, got {p.Actual}")
            .ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance && a.A == b.A;

    private static void Quad(IRenderDevice device, TextureId texture, float x0, float y0, float x1, float y1, Color32 colour, bool flipped = false)
    {
        var (u0, u1) = flipped ? (1f, 0f) : (0f, 1f);
        ReadOnlySpan<DrawVertex> vertices =
        [
            new(new Vector2(x0, y0), new Vector2(u0, 0), colour),
            new(new Vector2(x1, y0), new Vector2(u1, 0), colour),
            new(new Vector2(x1, y1), new Vector2(u1, 1), colour),
            new(new Vector2(x0, y1), new Vector2(u0, 1), colour),
        ];
        device.DrawTriangles(texture, vertices, [0, 1, 2, 2, 3, 0]);
    }
}
