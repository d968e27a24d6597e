/*
 * Holds guards that throw on the first broken rule and otherwise return without effect, so callers
 * run them before changing any state. UnknownShader and UnknownTexture differ: they only build the
 * exception, and the caller throws it.
 */
namespace scenelib.Rendering;

/// <summary>Argument checks every render device makes, so a bad call fails the same way with or without a window.</summary>
internal static class RenderChecks
{
    public static void Image(int width, int height, ReadOnlySpan<byte> rgba32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        // Widened to long because in int arithmetic 65536 x 65536 x 4 wraps to 0 and would match
        // an empty span.
        if ((long)width * height * 4 != rgba32.Length)
            throw new ArgumentException($"a {width}x{height} RGBA32 image has {(long)width * height * 4} bytes, not {rgba32.Length}", nameof(rgba32));
    }

    public static void Region(int textureWidth, int textureHeight, int x, int y, int width, int height, ReadOnlySpan<byte> rgba32)
    {
        // Runs first so that width and height are known to be positive before the bounds are
        // compared.
        Image(width, height, rgba32);
        if (x < 0 || y < 0 || x + width > textureWidth || y + height > textureHeight)
            throw new ArgumentOutOfRangeException(nameof(x), $"region {x},{y} {width}x{height} leaves the {textureWidth}x{textureHeight} texture");
    }

    public static void Triangles(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        // Zero indices pass, as an empty draw.
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        // The cast to uint folds both bounds into one comparison: -1 becomes 4294967295 and fails
        // like any index that is too large.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"index beyond the {vertices.Length} vertices");
    }

    public static void InFrame(bool inFrame, string call)
    {
        if (!inFrame) throw new InvalidOperationException($"{call} is only allowed between BeginFrame and EndFrame");
    }

    public static InvalidOperationException UnknownShader(ShaderId id) => new($"shader program {id.Value} does not exist on this device");

    public static InvalidOperationException UnknownTexture(TextureId id) => new($"texture {id.Value} does not exist on this device");
}
