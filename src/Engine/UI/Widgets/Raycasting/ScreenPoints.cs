using System.Numerics;

namespace scenelib.UI;

/// <summary>
/// Screen pixels to and from a rect transform's local plane. Only the plane's own two axes are used, so a transform
/// whose z scale is zero (a popup growing from a flat scale) still maps correctly, where a full matrix inverse fails.
/// </summary>
internal static class ScreenPoints
{
    /// <summary>The nearest enabled canvas on or above <paramref name="t"/>, or null.</summary>
    public static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    public static Matrix4x4 LocalToScreen(Transform t)
    {
        var canvas = CanvasOf(t);
        return canvas == null ? t.LocalToWorldMatrix : t.LocalToWorldMatrix * canvas.WorldToScreen();
    }

    public static Vector2 ToScreen(Transform t, Vector2 local) => ToScreen(LocalToScreen(t), local);

    public static Vector2 ToScreen(in Matrix4x4 m, Vector2 local) =>
        new(local.X * m.M11 + local.Y * m.M21 + m.M41, local.X * m.M12 + local.Y * m.M22 + m.M42);

    /// <summary>The point of the local plane that shows at <paramref name="screen"/>; false when the plane is seen edge-on.</summary>
    public static bool ToLocal(Transform t, Vector2 screen, out Vector2 local) => ToLocal(LocalToScreen(t), screen, out local);

    public static bool ToLocal(in Matrix4x4 m, Vector2 screen, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
        {
            local = default;
            return false;
        }
        float x = screen.X - m.M41, y = screen.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    public static bool Contains(RectTransform rect, Vector2 screen) =>
        ToLocal(rect, screen, out var local) && rect.Rect.Contains(local);
}
