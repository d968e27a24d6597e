/*
 * Rasterises indexed triangles on the CPU into a caller-owned byte array. Draw reduces the scissor
 * to a clip rectangle inside the target and passes each index triple to Triangle, which tests the
 * pixel centres in the clipped bounding box with edge functions. Covered pixels get interpolated
 * colour times texel, written by Blend. Geometry and clip use y up while the buffer starts at the
 * top row, so the row is flipped only when the byte offset is computed.
 */
using System.Numerics;

namespace scenelib.Rendering;

/// <summary>
/// Draws textured, vertex-coloured triangles into an RGBA32 buffer (rows top to bottom) the way the window does:
/// both windings, pixel centres sampled, shared edges filled once, nearest texel with clamped edges, alpha blended.
/// </summary>
internal static class SoftwareRasterizer
{
    /// <summary>
    /// The alpha of the colour is ignored: the target starts opaque, and Blend keeps it so.
    /// </summary>
    public static void Clear(byte[] target, Color32 color)
    {
        for (var i = 0; i < target.Length; i += 4)
        {
            target[i] = color.R;
            target[i + 1] = color.G;
            target[i + 2] = color.B;
            target[i + 3] = 255;
        }
    }

    public static void Draw(byte[] target, int width, int height, RectInt? scissor, TextureImage texture,
        ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var clip = new RectInt(0, 0, width, height);
        if (scissor is { } s)
        {
            var x0 = Math.Max(0, s.X);
            var y0 = Math.Max(0, s.Y);
            // On a target 100 wide, a scissor with X -10 and Width 30 becomes X 0, Width 20. One
            // wholly outside gets size 0, which leaves the pixel loops nothing to visit.
            clip = new RectInt(x0, y0, Math.Max(0, Math.Min(width, s.XMax) - x0), Math.Max(0, Math.Min(height, s.YMax) - y0));
        }
        for (var t = 0; t + 2 < indices.Length; t += 3)
            Triangle(target, width, height, clip, texture, vertices[indices[t]], vertices[indices[t + 1]], vertices[indices[t + 2]]);
    }

    private static void Triangle(byte[] target, int width, int height, RectInt clip, TextureImage texture, DrawVertex a, DrawVertex b, DrawVertex c)
    {
        var area = Edge(a.Position, b.Position, c.Position);
        // A degenerate triangle covers nothing, and its area would be a zero divisor below.
        if (area == 0) return;
        // Swapping two corners makes the winding counter-clockwise, which Covers relies on: the
        // inside is then left of each edge.
        if (area < 0)
        {
            (b, c) = (c, b);
            area = -area;
        }
        var minX = Math.Max(clip.X, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        // The loops include their upper bound, hence XMax - 1.
        var maxX = Math.Min(clip.XMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        var minY = Math.Max(clip.Y, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        var maxY = Math.Min(clip.YMax - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));

        for (var py = minY; py <= maxY; py++)
        {
            for (var px = minX; px <= maxX; px++)
            {
                var p = new Vector2(px + 0.5f, py + 0.5f);
                var wa = Edge(b.Position, c.Position, p);
                var wb = Edge(c.Position, a.Position, p);
                var wc = Edge(a.Position, b.Position, p);
                if (!Covers(wa, b.Position, c.Position) || !Covers(wb, c.Position, a.Position) || !Covers(wc, a.Position, b.Position))
                    continue;
                // The three edge values add up to area, so after division they are weights that
                // sum to 1.
                wa /= area;
                wb /= area;
                wc /= area;
                var colour = (ToVector(a.Color) * wa + ToVector(b.Color) * wb + ToVector(c.Color) * wc) / 255f;
                var uv = a.Uv * wa + b.Uv * wb + c.Uv * wc;
                var src = colour * texture.Sample(uv);
                // Flips y: with height 720, py 0 lands in buffer row 719.
                Blend(target, ((height - 1 - py) * width + px) * 4, src);
            }
        }
    }

    /// <summary>Twice the signed area of (a, b, p): positive when p lies left of a→b, y up.</summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    // A pixel centre exactly on an edge belongs to the triangle only for top and left edges, so neighbours never both draw it.
    private static bool Covers(float w, Vector2 from, Vector2 to)
    {
        if (w > 0) return true;
        if (w < 0) return false;
        var d = to - from;
        // With counter-clockwise winding a left edge runs down and a top edge runs left.
        // Neighbours walk a shared edge in opposite directions, (0, -5) against (0, 5), so just
        // one of them passes.
        return d.Y < 0 || (d.Y == 0 && d.X < 0);
    }

    private static Vector4 ToVector(Color32 c) => new(c.R, c.G, c.B, c.A);

    private static void Blend(byte[] target, int at, Vector4 src)
    {
        var alpha = Math.Clamp(src.W, 0f, 1f);
        for (var channel = 0; channel < 3; channel++)
        {
            var s = channel == 0 ? src.X : channel == 1 ? src.Y : src.Z;
            var d = target[at + channel] / 255f;
            target[at + channel] = ToByte(s * alpha + d * (1 - alpha));
        }
        target[at + 3] = 255;
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
