using System.Numerics;
using scenelib;
using scenelib.Rendering;

namespace App;

/// <summary>
/// The first scene until content arrives: a colour in each corner (red bottom left, green bottom right, blue top left,
/// yellow top right), a checkerboard in the middle and a bar sweeping along the bottom, so a window visibly runs.
/// </summary>
public sealed class TestPatternScene
{
    public static readonly Color Background = new(0.1f, 0.12f, 0.16f);
    public static readonly Color32 BottomLeft = new(255, 0, 0, 255);
    public static readonly Color32 BottomRight = new(0, 255, 0, 255);
    public static readonly Color32 TopLeft = new(0, 0, 255, 255);
    public static readonly Color32 TopRight = new(255, 235, 4, 255);

    private const int CheckerSize = 64; // 8 cells of 8 texels: large enough that bilinear filtering keeps them crisp
    private const int CheckerCell = 8;

    private readonly IRenderDevice _device;
    private readonly TextureId _checker;
    private readonly DrawVertex[] _vertices = new DrawVertex[24];
    private readonly int[] _indices = new int[36];

    private TestPatternScene(IRenderDevice device)
    {
        _device = device;
        var pixels = new byte[CheckerSize * CheckerSize * 4];
        for (var i = 0; i < CheckerSize * CheckerSize; i++)
        {
            var light = ((i % CheckerSize / CheckerCell) + (i / CheckerSize / CheckerCell)) % 2 == 0;
            pixels.AsSpan(i * 4, 4).Fill(light ? (byte)230 : (byte)90);
            pixels[i * 4 + 3] = 255;
        }
        _checker = device.CreateTexture(CheckerSize, CheckerSize, pixels);
        for (var q = 0; q < 6; q++)
        {
            ReadOnlySpan<int> quad = [0, 1, 2, 2, 3, 0];
            for (var k = 0; k < 6; k++) _indices[q * 6 + k] = q * 4 + quad[k];
        }
    }

    /// <summary>Draws the pattern every frame from the loop's draw stage.</summary>
    public static TestPatternScene Build(EngineLoop loop, IRenderDevice device)
    {
        var scene = new TestPatternScene(device);
        loop.DrawStage.Add(scene.Draw);
        return scene;
    }

    private void Draw()
    {
        float w = _device.Width, h = _device.Height;
        float cw = w / 8, ch = h / 8;
        Quad(0, 0, 0, cw, ch, BottomLeft);
        Quad(1, w - cw, 0, w, ch, BottomRight);
        Quad(2, 0, h - ch, cw, h, TopLeft);
        Quad(3, w - cw, h - ch, w, h, TopRight);
        var sweep = (float)(Time.TimeSinceStart % 4 / 4);
        Quad(4, cw + sweep * (w - 3 * cw), ch / 4, 2 * cw + sweep * (w - 3 * cw), ch / 2, Color32.White);
        _device.DrawTriangles(TextureId.White, _vertices.AsSpan(0, 20), _indices.AsSpan(0, 30));

        var side = h / 3;
        Quad(5, (w - side) / 2, (h - side) / 2, (w + side) / 2, (h + side) / 2, Color32.White);
        _device.DrawTriangles(_checker, _vertices.AsSpan(20, 4), [0, 1, 2, 2, 3, 0]);
    }

    private void Quad(int slot, float x0, float y0, float x1, float y1, Color32 colour)
    {
        var v = _vertices.AsSpan(slot * 4, 4);
        v[0] = new DrawVertex(new Vector2(x0, y0), new Vector2(0, 0), colour);
        v[1] = new DrawVertex(new Vector2(x1, y0), new Vector2(1, 0), colour);
        v[2] = new DrawVertex(new Vector2(x1, y1), new Vector2(1, 1), colour);
        v[3] = new DrawVertex(new Vector2(x0, y1), new Vector2(0, 1), colour);
    }
}
