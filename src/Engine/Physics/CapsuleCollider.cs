using System.Numerics;

namespace scenelib;

/// <summary>
/// A capsule at <see cref="Center"/> (local space) along one local axis (<see cref="Direction"/>: 0 x, 1 y, 2 z);
/// <see cref="Height"/> runs from tip to tip and never drops below the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private int _direction = 1;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    public int Direction
    {
        get => _direction;
        set => _direction = value is >= 0 and <= 2
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule's direction is 0 (x), 1 (y) or 2 (z)");
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment();
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        return Shapes.ClosestOnSphere(point, Shapes.ClosestOnSegment(point, a, b), r);
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var (a, b, r) = WorldSegment();
        if (!Shapes.RayCapsule(ray, a, b, r, out float t) || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - Shapes.ClosestOnSegment(point, a, b)), t);
        return true;
    }

    /// <summary>The world segment between the cap centres and the world radius.</summary>
    internal (Vector3 a, Vector3 b, float radius) WorldSegment()
    {
        var axis = Vector3.Zero;
        axis[_direction] = MathF.Max(0, Height * 0.5f - Radius);
        return (Transform.TransformPoint(Center - axis), Transform.TransformPoint(Center + axis), Radius * MaxScale());
    }
}
