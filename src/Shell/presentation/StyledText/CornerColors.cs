using System.Numerics;
using scenelib;

namespace Framework.GameCore.StyledText;

/// <summary>Four corner colours spread over a rectangle, skewed by an offset.</summary>
internal static class CornerColors
{
    /// <summary>The layout rectangle's corners in the text's local space (origin at the pivot).</summary>
    public static (Vector2 Min, Vector2 Max) Corners(scenelib.RectTransform rect)
    {
        var size = rect.Rect.Size;
        var min = -rect.Pivot * size;
        return (min, min + size);
    }

    public static Color Remap(Vector2 min, Vector2 max, Vector2 pos, Vector2 offset, Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        float tx = max.X == min.X ? 0 : Math.Clamp((pos.X - min.X) / (max.X - min.X), 0f, 1f);
        float ty = max.Y == min.Y ? 0 : Math.Clamp((pos.Y - min.Y) / (max.Y - min.Y), 0f, 1f);
        tx -= offset.X * (offset.X > 0 ? tx : 1 - tx);
        ty -= offset.Y * (offset.Y > 0 ? ty : 1 - ty);
        var bottom = Color.Lerp(bottomLeft, bottomRight, tx);
        var top = Color.Lerp(topLeft, topRight, tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>
    /// Stores <paramref name="value"/> with each component limited to ±<paramref name="limit"/>, unless it equals the
    /// stored one (two vectors count as one when their squared difference is below 1e-10).
    /// </summary>
    public static void StoreClamped(ref Vector2 field, Vector2 value, float limit)
    {
        var clamped = Vector2.Clamp(value, new Vector2(-limit), new Vector2(limit));
        if (Vector2.DistanceSquared(clamped, field) >= 1e-10f) field = clamped;
    }
}
