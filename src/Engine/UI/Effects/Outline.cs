namespace scenelib.UI;

/// <summary>Four shadow copies, one towards each diagonal, so the mesh gets an outline.</summary>
public class Outline : Shadow
{
    protected override void ModifyStream(List<UIVertex> stream) => AddDiagonalCopies(stream, EffectColor, EffectDistance, UseGraphicAlpha);

    /// <summary>
    /// Four shadow copies of a triangle stream towards (+x, +y), (+x, -y), (-x, +y), (-x, -y) of
    /// <paramref name="distance"/>, then the unshifted stream: five times its count, reserved once.
    /// </summary>
    public static void AddDiagonalCopies(List<UIVertex> stream, Color32 color, System.Numerics.Vector2 distance, bool useGraphicAlpha)
    {
        int n = stream.Count;
        if (stream.Capacity < n * 5) stream.Capacity = n * 5;
        var d = distance;
        ShadowCopy(stream, color, 0, n, d.X, d.Y, useGraphicAlpha);
        ShadowCopy(stream, color, n, 2 * n, d.X, -d.Y, useGraphicAlpha);
        ShadowCopy(stream, color, 2 * n, 3 * n, -d.X, d.Y, useGraphicAlpha);
        ShadowCopy(stream, color, 3 * n, 4 * n, -d.X, -d.Y, useGraphicAlpha);
    }
}
