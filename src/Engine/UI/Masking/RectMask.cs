using System.Numerics;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Clips the maskable graphics on its object and below it to its rectangle, drawn as a scissor rectangle on the
/// screen (the axis-aligned bounds of the rectangle's screen corners). Nested masks intersect.
/// </summary>
public sealed class RectMask : UIBehaviour
{
    /// <summary>Extra room around the rectangle, in layout units: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The clip rectangle in screen pixels, for a canvas that maps world to screen with <paramref name="worldToScreen"/>.</summary>
    internal Rect ScreenRect(Matrix4x4 worldToScreen)
    {
        var r = RectTransform.Rect;
        var p = Padding;
        var m = Transform.LocalToWorldMatrix * worldToScreen;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        Span<Vector2> corners = [new(r.XMin - p.X, r.YMin - p.Y), new(r.XMin - p.X, r.YMax + p.W), new(r.XMax + p.Z, r.YMax + p.W), new(r.XMax + p.Z, r.YMin - p.Y)];
        foreach (var c in corners)
        {
            var s = Vector3.Transform(new Vector3(c, 0), m);
            xMin = MathF.Min(xMin, s.X); yMin = MathF.Min(yMin, s.Y);
            xMax = MathF.Max(xMax, s.X); yMax = MathF.Max(yMax, s.Y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    internal override void RunAwake()
    {
        if (SceneObject.Transform is not scenelib.RectTransform) SceneObject.AddComponent<RectTransform>();
        base.RunAwake();
    }
}
