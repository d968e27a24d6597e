using System.Numerics;

namespace scenelib;

/// <summary>A closed polygon in the object's plane; the last point joins the first.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The corners in the object's local space; read and written as copies.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set => _points = (Vector2[])(value ?? throw new ArgumentNullException(nameof(value))).Clone();
    }

    public int GetTotalPointCount() => _points.Length;

    /// <summary>Even–odd rule, so a self-crossing outline leaves its doubly wound parts out.</summary>
    public override bool OverlapPoint(Vector2 point)
    {
        if (_points.Length < 3) return false;
        var p = ToShape(point);
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i];
            var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
