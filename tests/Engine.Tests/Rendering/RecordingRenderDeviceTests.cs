/*
 * Checks the recording render device in two ways: by the draws it keeps and by the pixels it
 * rasterizes into a captured frame. Drawing needs an open frame, so tests call BeginFrame first,
 * while texture calls work without one. PatternScene supplies a shared scene with its expected
 * colours, and its PixelAt turns y-up positions into offsets in the top-down image.
 */
using System.Numerics;
using scenelib;
using scenelib.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RecordingRenderDeviceTests
{
    private readonly RecordingRenderDevice _device = new(PatternScene.Width, PatternScene.Height);

    [Fact]
    public void A_captured_frame_shows_what_a_window_would()
    {
        var texture = PatternScene.CreateTexture(_device);
        _device.BeginFrame(PatternScene.Background);
        PatternScene.Draw(_device, texture);

        var pixels = _device.CaptureFrame(out var width, out var height);

        // One level of tolerance leaves room for rounding in blends: half white over 51 comes to
        // about 153.4.
        PatternScene.AssertMatches(pixels, width, height, tolerance: 1);
    }

    [Fact]
    public void Draws_are_recorded_with_their_texture_scissor_and_vertices_until_the_next_frame()
    {
        var texture = PatternScene.CreateTexture(_device);
        _device.BeginFrame(Color.Black);
        PatternScene.Draw(_device, texture);
        _device.EndFrame();

        // The scene issues six quads, one draw each: index 2 is the upright texture and 5 the
        // scissored blue quad. The records can still be read after EndFrame; the next BeginFrame
        // clears them.
        Assert.Equal(6, _device.Draws.Count);
        Assert.Equal(texture, _device.Draws[2].Texture);
        Assert.Equal(new RectInt(0, 180, 80, 60), _device.Draws[5].Scissor);
        Assert.Null(_device.Draws[0].Scissor);
        Assert.Equal(new Vector2(240, 180), _device.VerticesOf(_device.Draws[1])[0].Position);
        Assert.Equal([0, 1, 2, 2, 3, 0], _device.IndicesOf(_device.Draws[1]).ToArray());
        Assert.Equal(1, _device.FramesPresented);

        _device.BeginFrame(Color.Black);
        Assert.Empty(_device.Draws);
        Assert.Null(GetScissorAfterBegin());
    }

    [Fact]
    public void Shared_edges_are_filled_once()
    {
        _device.BeginFrame(Color.Black);
        var half = new Color32(255, 255, 255, 128);
        // Four triangles around the centre (100, 100) cover a 200 by 200 square and meet along its
        // diagonals.
        ReadOnlySpan<DrawVertex> fan =
        [
            new(new Vector2(100, 100), Vector2.Zero, half), new(new Vector2(0, 0), Vector2.Zero, half),
            new(new Vector2(200, 0), Vector2.Zero, half), new(new Vector2(200, 200), Vector2.Zero, half),
            new(new Vector2(0, 200), Vector2.Zero, half),
        ];
        _device.DrawTriangles(TextureId.White, fan, [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1]);

        var pixels = _device.CaptureFrame(out var width, out var height);

        var seen = new HashSet<byte>();
        for (var y = 0; y < 200; y++)
            for (var x = 0; x < 200; x++)
                seen.Add(PatternScene.PixelAt(pixels, width, height, x, y).R);
        // One blend of alpha 128 over black gives 128. A pixel filled by two triangles would come
        // to about 192, and one left out would be 0.
        Assert.Equal([128], seen);
        // Column 200 begins where the square ends, so the last filled column is 199.
        Assert.Equal(0, PatternScene.PixelAt(pixels, width, height, 200, 100).R);
    }

    [Fact]
    public void Vertex_colours_blend_across_a_triangle()
    {
        _device.BeginFrame(Color.Black);
        ReadOnlySpan<DrawVertex> quad =
        [
            new(new Vector2(0, 0), Vector2.Zero, new Color32(0, 0, 0, 255)), new(new Vector2(256, 0), Vector2.Zero, new Color32(255, 0, 0, 255)),
            new(new Vector2(256, 10), Vector2.Zero, new Color32(255, 0, 0, 255)), new(new Vector2(0, 10), Vector2.Zero, new Color32(0, 0, 0, 255)),
        ];
        _device.DrawTriangles(TextureId.White, quad, [0, 1, 2, 2, 3, 0]);
        var pixels = _device.CaptureFrame(out var width, out var height);
        // The centre of pixel 128 is at x = 128.5, so red is 255 × 128.5 / 256, or about 128.
        Assert.InRange(PatternScene.PixelAt(pixels, width, height, 128, 5).R, 126, 130);
    }

    [Fact]
    public void Texture_updates_address_the_decoded_image()
    {
        var id = _device.CreateTexture(2, 2, new byte[16]);
        // Writes the right-hand column, one texel wide and two high. With rows of 8 bytes, its
        // texels land at bytes 4 to 7 and 12 to 15, and the left column stays zero.
        _device.UpdateTexture(id, 1, 0, 1, 2, [1, 2, 3, 4, 5, 6, 7, 8]);
        var pixels = _device.TexturePixels(id, out _, out _);
        Assert.Equal(new byte[] { 0, 0, 0, 0, 1, 2, 3, 4, 0, 0, 0, 0, 5, 6, 7, 8 }, pixels);
        _device.DeleteTexture(id);
        Assert.False(_device.HasTexture(id));
        // Deleting the built-in white texture is ignored without an error.
        _device.DeleteTexture(TextureId.White);
        Assert.True(_device.HasTexture(TextureId.White));
    }

    /// <summary>
    /// Holds a label for the failure message, the call and the exact exception type. Cases that get
    /// as far as drawing open their own frame, so the draw fails for the named reason and not for
    /// want of a frame. The short data has 15 bytes where 2 × 2 × 4 = 16 are needed.
    /// </summary>
    public static TheoryData<string, Action<RecordingRenderDevice>, Type> Misuse => new()
    {
        { "empty texture", d => d.CreateTexture(0, 4, []), typeof(ArgumentOutOfRangeException) },
        { "short pixel data", d => d.CreateTexture(2, 2, new byte[15]), typeof(ArgumentException) },
        { "update outside", d => d.UpdateTexture(d.CreateTexture(2, 2, new byte[16]), 1, 1, 2, 1, new byte[8]), typeof(ArgumentOutOfRangeException) },
        { "update of unknown texture", d => d.UpdateTexture(new TextureId(99), 0, 0, 1, 1, new byte[4]), typeof(InvalidOperationException) },
        { "draw outside a frame", d => d.DrawTriangles(TextureId.White, new DrawVertex[3], [0, 1, 2]), typeof(InvalidOperationException) },
        { "index past the vertices", d => { d.BeginFrame(Color.Black); d.DrawTriangles(TextureId.White, new DrawVertex[3], [0, 1, 3]); }, typeof(ArgumentOutOfRangeException) },
        { "partial triangle", d => { d.BeginFrame(Color.Black); d.DrawTriangles(TextureId.White, new DrawVertex[3], [0, 1]); }, typeof(ArgumentException) },
        { "unknown texture", d => { d.BeginFrame(Color.Black); d.DrawTriangles(new TextureId(42), new DrawVertex[3], [0, 1, 2]); }, typeof(InvalidOperationException) },
        { "two begins", d => { d.BeginFrame(Color.Black); d.BeginFrame(Color.Black); }, typeof(InvalidOperationException) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_fails_clearly(string what, Action<RecordingRenderDevice> call, Type expected)
    {
        var error = Record.Exception(() => call(_device));
        // Types are compared exactly, because ArgumentOutOfRangeException derives from
        // ArgumentException and a looser check would take one for the other.
        Assert.True(error != null && error.GetType() == expected, $"{what}: got {error?.GetType().Name ?? "no exception"}");
    }

    /// <summary>
    /// Finds the current scissor by drawing a triangle and reading what was recorded with it. It
    /// must run inside a frame and leaves a draw behind, so the check for an empty list comes
    /// first.
    /// </summary>
    private RectInt? GetScissorAfterBegin()
    {
        ReadOnlySpan<DrawVertex> tri = [new(Vector2.Zero, Vector2.Zero, Color32.White), new(Vector2.One, Vector2.Zero, Color32.White), new(Vector2.UnitY, Vector2.Zero, Color32.White)];
        _device.DrawTriangles(TextureId.White, tri, [0, 1, 2]);
        return _device.Draws[^1].Scissor;
    }
}
