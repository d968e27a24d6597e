/*
 * Answers bounds, closest-point and ray queries for a box that may be turned. The point and ray
 * queries go into local space, where the box is axis-aligned, and their results are mapped back to
 * world space.
 */
using System.Numerics;

namespace scenelib;

/// <summary>A box centred at <see cref="Center"/> in the object's local space; it turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var half = Size * 0.5f;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                // Each bit of i picks a side on one axis: i = 5 (binary 101) gives +x, -y, +z.
                var corner = Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                corners[i] = Transform.TransformPoint(corner);
            }
            return Bounds.Enclosing(corners);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var half = Size * 0.5f;
        var local = Vector3.Clamp(Transform.InverseTransformPoint(point), Center - half, Center + half);
        return Transform.TransformPoint(local);
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var (origin, direction) = ToLocal(ray);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        // Starting exit at maxDistance makes a box beyond reach fail the enter > exit test.
        float enter = 0, exit = maxDistance;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis];
            // A ray parallel to this pair of faces can't be divided by d; it misses, or the axis
            // sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            // With o = 3, d = -1 and faces at -0.5 and 0.5, this gives 3.5 and 2.5, swapped so t1
            // is the entry.
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter) { enter = t1; enterAxis = axis; }
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        // A ray that starts inside the box does not hit it, as with every other shape.
        if (enterAxis < 0) return false;
        var normal = Vector3.Zero;
        // The normal faces against the ray: moving towards +x enters through the min face, giving
        // -1.
        normal[enterAxis] = direction[enterAxis] > 0 ? -1 : 1;
        hit = WorldHit(ray, enter, normal);
        return true;
    }
}
