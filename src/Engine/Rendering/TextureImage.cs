using System.Numerics;

namespace scenelib.Rendering;

/// <summary>An RGBA32 image held in memory (rows top to bottom), as the recording device keeps its textures.</summary>
internal sealed class TextureImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = pixels;

    public static TextureImage White() => new(1, 1, [255, 255, 255, 255]);

    /// <summary>The nearest texel to a UV with its origin at the bottom left, as 0..1 channels.</summary>
    public Vector4 Sample(Vector2 uv)
    {
        var x = Math.Clamp((int)MathF.Floor(uv.X * Width), 0, Width - 1);
        var row = Math.Clamp((int)MathF.Floor((1 - uv.Y) * Height), 0, Height - 1);
        var at = (row * Width + x) * 4;
        return new Vector4(Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]) / 255f;
    }

    public void Write(int x, int y, int width, int height, ReadOnlySpan<byte> rgba32)
    {
        for (var r = 0; r < height; r++)
            rgba32.Slice(r * width * 4, width * 4).CopyTo(Pixels.AsSpan(((y + r) * Width + x) * 4));
    }
}
