using System.Numerics;

namespace scenelib.UI;

internal static class VectorAxis
{
    /// <summary>The x (0) or y (1) component.</summary>
    public static float Axis(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
