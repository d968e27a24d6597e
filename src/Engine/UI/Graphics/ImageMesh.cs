/*
 * Builds the vertices and triangles for the sprite shapes that Image.OnPopulateMesh chooses
 * between, appending to the builder it is given. Sliced and Tiled both get their grid lines from
 * Slices and walk its nine cells; Tiled covers them through TileArea and falls back to Sliced when
 * the middle cannot be repeated or needs too many tiles. Filled cuts one quad for straight fills;
 * for radial ones it takes a centre and angle range from RadialSetup and lets Sector build a fan.
 * No state is kept between calls.
 */
using System.Numerics;

namespace scenelib.UI;

/// <summary>The mesh shapes of <see cref="Image"/>: quads in the order bottom left, top left, top right, bottom right.</summary>
internal static class ImageMesh
{
    public static void Quad(MeshBuilder builder, Rect r, Rect uv, Color32 color) =>
        Quad(builder, r.XMin, r.YMin, r.XMax, r.YMax, uv.XMin, uv.YMin, uv.XMax, uv.YMax, color);

    private static void Quad(MeshBuilder builder, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 color)
    {
        // Empty or inverted quads are dropped here, so callers can pass cells of zero width, such
        // as those of a missing border, without checking.
        if (x1 <= x0 || y1 <= y0) return;
        // Taken before the vertices are added, because the triangle indices must count from the
        // quads already in the builder.
        int start = builder.VertexCount;
        builder.AddVertex(new Vector3(x0, y0, 0), color, new Vector2(u0, v0));
        builder.AddVertex(new Vector3(x0, y1, 0), color, new Vector2(u0, v1));
        builder.AddVertex(new Vector3(x1, y1, 0), color, new Vector2(u1, v1));
        builder.AddVertex(new Vector3(x1, y0, 0), color, new Vector2(u1, v0));
        builder.AddTriangle(start, start + 1, start + 2);
        builder.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Grid lines of a nine-slice: positions and texture coordinates, four per axis.</summary>
    private readonly struct Slices
    {
        public readonly float X0, X1, X2, X3, Y0, Y1, Y2, Y3;
        public readonly float U0, U1, U2, U3, V0, V1, V2, V3;

        public Slices(Image image, Sprite sprite, Rect r)
        {
            var tex = sprite.Texture;
            var px = sprite.Rect;
            var b = sprite.Border; // left, bottom, right, top in pixels
            // Texture coordinates use the border in sprite pixels, untouched by the scaling and
            // shrinking below. With a 64 pixel wide texture, a sprite starting at 0 and a left
            // border of 8, U1 is 0.125.
            U0 = px.XMin / tex.Width; U1 = (px.XMin + b.X) / tex.Width; U2 = (px.XMax - b.Z) / tex.Width; U3 = px.XMax / tex.Width;
            V0 = px.YMin / tex.Height; V1 = (px.YMin + b.Y) / tex.Height; V2 = (px.YMax - b.W) / tex.Height; V3 = px.YMax / tex.Height;

            var border = b / image.PixelsPerUnit;
            // Borders that do not fit the rectangle shrink in proportion, so the corners meet instead of overlapping.
            float h = border.X + border.Z, v = border.Y + border.W;
            // Both sides use the same factor, from the sum taken before either changes. Borders of
            // 30 and 10 in a width of 20 become 15 and 5, so X1 equals X2 and the middle column
            // vanishes.
            if (h > r.Width && h > 0) { border.X *= r.Width / h; border.Z *= r.Width / h; }
            if (v > r.Height && v > 0) { border.Y *= r.Height / v; border.W *= r.Height / v; }
            X0 = r.XMin; X1 = r.XMin + border.X; X2 = r.XMax - border.Z; X3 = r.XMax;
            Y0 = r.YMin; Y1 = r.YMin + border.Y; Y2 = r.YMax - border.W; Y3 = r.YMax;
        }

        public float X(int i) => i switch { 0 => X0, 1 => X1, 2 => X2, _ => X3 };
        public float Y(int i) => i switch { 0 => Y0, 1 => Y1, 2 => Y2, _ => Y3 };
        public float U(int i) => i switch { 0 => U0, 1 => U1, 2 => U2, _ => U3 };
        public float V(int i) => i switch { 0 => V0, 1 => V1, 2 => V2, _ => V3 };
    }

    public static void Sliced(MeshBuilder builder, Image image, Sprite sprite, Rect r)
    {
        var s = new Slices(image, sprite, r);
        Color32 color = image.Color;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !image.FillCenter) continue;
                Quad(builder, s.X(x), s.Y(y), s.X(x + 1), s.Y(y + 1), s.U(x), s.V(y), s.U(x + 1), s.V(y + 1), color);
            }
    }

    /// <summary>Corners as in a nine-slice; edges and centre repeat the sprite's middle at its native size.</summary>
    public static void Tiled(MeshBuilder builder, Image image, Sprite sprite, Rect r, int maxTiles)
    {
        var s = new Slices(image, sprite, r);
        var b = sprite.Border;
        float ppu = image.PixelsPerUnit;
        // One tile is the sprite's middle, without borders, in layout units.
        float tileW = (sprite.Rect.Width - b.X - b.Z) / ppu, tileH = (sprite.Rect.Height - b.Y - b.W) / ppu;
        float spanW = s.X2 - s.X1, spanH = s.Y2 - s.Y1;
        // Partly covered tiles count as whole: a span of 100 with tiles of 30 needs 4. The product
        // is a long because two large counts could overflow an int.
        long count = (long)(tileW > 0 ? Math.Ceiling(spanW / tileW) : 1) * (long)(tileH > 0 ? Math.Ceiling(spanH / tileH) : 1);
        // A middle without area would never advance the tiling loops, so it is stretched instead,
        // as is a centre needing more than maxTiles. The count is checked even when FillCenter is
        // off.
        if (tileW <= 0 || tileH <= 0 || count > maxTiles)
        {
            Sliced(builder, image, sprite, r);
            return;
        }
        Color32 color = image.Color;
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !image.FillCenter) continue;
                // Only the middle column repeats across and only the middle row repeats upwards.
                // An infinite tile size tells TileArea to stretch along that axis, so corners
                // become single quads and edges repeat one way.
                bool repeatX = x == 1, repeatY = y == 1;
                TileArea(builder, s.X(x), s.Y(y), s.X(x + 1), s.Y(y + 1), s.U(x), s.V(y), s.U(x + 1), s.V(y + 1),
                    repeatX ? tileW : float.PositiveInfinity, repeatY ? tileH : float.PositiveInfinity, color);
            }
    }

    private static void TileArea(MeshBuilder builder, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1,
        float tileW, float tileH, Color32 color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        for (float y = y0; y < y1; y += tileH)
        {
            float yEnd = Math.Min(y + tileH, y1);
            // The last tile is cut, and its texture range with it: a length of 50 with tiles of 20
            // ends in a piece of 10 that shows half the range. An infinite tile needs its own
            // case, as dividing by it would collapse the range to v0.
            float vEnd = float.IsInfinity(tileH) ? v1 : v0 + (v1 - v0) * (yEnd - y) / tileH;
            for (float x = x0; x < x1; x += tileW)
            {
                float xEnd = Math.Min(x + tileW, x1);
                float uEnd = float.IsInfinity(tileW) ? u1 : u0 + (u1 - u0) * (xEnd - x) / tileW;
                Quad(builder, x, y, xEnd, yEnd, u0, v0, uEnd, vEnd, color);
                if (float.IsInfinity(tileW)) break;
            }
            if (float.IsInfinity(tileH)) break;
        }
    }

    public static void Filled(MeshBuilder builder, Image image, Sprite sprite, Rect r)
    {
        float amount = image.FillAmount;
        if (amount <= 0) return;
        var uv = sprite.UvRect;
        Color32 color = image.Color;
        int origin = image.FillOrigin;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture range shrink by the same fraction, so the sprite is
                // uncovered rather than squeezed. At 0.25 a width of 200 shows 50 units, against
                // the right edge when the origin is 1.
                float w = r.Width * amount, du = uv.Width * amount;
                if (origin == 1) Quad(builder, r.XMax - w, r.YMin, r.XMax, r.YMax, uv.XMax - du, uv.YMin, uv.XMax, uv.YMax, color);
                else Quad(builder, r.XMin, r.YMin, r.XMin + w, r.YMax, uv.XMin, uv.YMin, uv.XMin + du, uv.YMax, color);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount, dv = uv.Height * amount;
                if (origin == 1) Quad(builder, r.XMin, r.YMax - h, r.XMax, r.YMax, uv.XMin, uv.YMax - dv, uv.XMax, uv.YMax, color);
                else Quad(builder, r.XMin, r.YMin, r.XMax, r.YMin + h, uv.XMin, uv.YMin, uv.XMax, uv.YMin + dv, color);
                return;
            }
        }
        if (amount >= 1) { Quad(builder, r, uv, color); return; }
        var (center, low, range) = RadialSetup(image.FillMethod, origin & 3, r);
        // A clockwise fill starts at the top of the range and runs down. For Radial180 with origin
        // 0 and an amount of 0.5, it sweeps 90 degrees from 180 to 90, the left half.
        float sweep = range * amount;
        float start = image.FillClockwise ? low + range : low;
        float direction = image.FillClockwise ? -1 : 1;
        Sector(builder, r, uv, color, center, start, direction, sweep);
    }

    /// <summary>Centre of the fill, the lowest angle of its range and the range, in degrees.</summary>
    private static (Vector2 Center, float Low, float Range) RadialSetup(FillMethod method, int origin, Rect r)
    {
        // Angles run counterclockwise from the positive X axis. Each range opens from its centre
        // into the rectangle: for Radial90 with origin 1, the top left corner, it is -90 to 0.
        var mid = r.Center;
        return method switch
        {
            FillMethod.Radial90 => origin switch
            {
                0 => (new Vector2(r.XMin, r.YMin), 0f, 90f),
                1 => (new Vector2(r.XMin, r.YMax), -90f, 90f),
                2 => (new Vector2(r.XMax, r.YMax), 180f, 90f),
                _ => (new Vector2(r.XMax, r.YMin), 90f, 90f),
            },
            FillMethod.Radial180 => origin switch
            {
                0 => (new Vector2(mid.X, r.YMin), 0f, 180f),
                1 => (new Vector2(r.XMin, mid.Y), -90f, 180f),
                2 => (new Vector2(mid.X, r.YMax), 180f, 180f),
                _ => (new Vector2(r.XMax, mid.Y), 90f, 180f),
            },
            // A full turn starting (and, clockwise, ending) at the origin's direction.
            _ => (mid, origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f }, 360f),
        };
    }

    /// <summary>The part of the rectangle swept from <paramref name="start"/> by <paramref name="sweep"/> degrees, as a fan.</summary>
    private static void Sector(MeshBuilder builder, Rect r, Rect uv, Color32 color, Vector2 center, float start, float direction, float sweep)
    {
        // Two ray ends and at most four corners fit in eight slots.
        Span<Vector2> points = stackalloc Vector2[8];
        Span<float> order = stackalloc float[8];
        int n = 0;
        points[n] = RayHit(r, center, start); order[n++] = 0;
        Span<Vector2> corners = [new(r.XMin, r.YMin), new(r.XMin, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.YMin)];
        foreach (var c in corners)
        {
            var d = c - center;
            // A corner that is itself the centre, as in Radial90, has no direction and is already
            // the hub of the fan.
            if (d.LengthSquared() < 1e-8f) continue;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            // Degrees travelled from the start in the sweep's direction, from 0 up to 360. The
            // remainder keeps its sign in C#, hence the added turn: clockwise from 90, a corner at
            // 135 gives -45, then 315.
            float rel = ((angle - start) * direction % 360 + 360) % 360;
            // The comparisons are strict because a corner exactly on either end of the sweep is
            // already covered by that end's ray hit.
            if (rel > 0 && rel < sweep) { points[n] = c; order[n++] = rel; }
        }
        points[n] = RayHit(r, center, start + direction * sweep); order[n++] = sweep;
        // Insertion sort by angle from the start: at most six points.
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && order[j] < order[j - 1]; j--)
            {
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
                (points[j], points[j - 1]) = (points[j - 1], points[j]);
            }
        // The centre is vertex first and the rim follows in sweep order, so n rim points give n -
        // 1 triangles.
        int first = builder.VertexCount;
        builder.AddVertex(new Vector3(center, 0), color, UvAt(r, uv, center));
        for (int i = 0; i < n; i++) builder.AddVertex(new Vector3(points[i], 0), color, UvAt(r, uv, points[i]));
        for (int i = 0; i + 1 < n; i++) builder.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    /// <summary>
    /// Maps a point linearly from the rectangle to the texture range; an axis without size maps to
    /// the range's minimum instead of dividing by zero.
    /// </summary>
    private static Vector2 UvAt(Rect r, Rect uv, Vector2 p) =>
        new(uv.XMin + (r.Width > 0 ? (p.X - r.XMin) / r.Width : 0) * uv.Width, uv.YMin + (r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0) * uv.Height);

    /// <summary>Where a ray from <paramref name="from"/> (inside or on the rectangle) leaves it.</summary>
    private static Vector2 RayHit(Rect r, Vector2 from, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float t = float.MaxValue;
        // The nearest edge ahead wins. From the centre of a 100 by 50 rectangle at 45 degrees, the
        // right edge is about 70.7 away and the top 35.4, so the ray leaves through the top. The
        // thresholds skip edges the ray runs almost parallel to.
        if (d.X > 1e-6f) t = Math.Min(t, (r.XMax - from.X) / d.X);
        if (d.X < -1e-6f) t = Math.Min(t, (r.XMin - from.X) / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (r.YMax - from.Y) / d.Y);
        if (d.Y < -1e-6f) t = Math.Min(t, (r.YMin - from.Y) / d.Y);
        if (t == float.MaxValue) t = 0;
        return from + d * t;
    }
}
