using System.Numerics;

namespace scenelib;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it stops at solid colliders and slides along them, with no forces
/// or gravity of its own. The capsule does not turn or scale with the object.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int ResolvePasses = 4;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Surfaces steeper than this many degrees count as walls, flatter ones as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last move covered per second of frame time.</summary>
    public Vector3 Velocity { get; private set; }

    public override Bounds Bounds
    {
        get
        {
            var (a, b) = Segment(Transform.Position);
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(Radius), Vector3.Max(a, b) + new Vector3(Radius));
        }
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b) = Segment(Transform.Position);
        return Shapes.ClosestOnSphere(point, Shapes.ClosestOnSegment(point, a, b), Radius);
    }

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var (a, b) = Segment(Transform.Position);
        if (!Shapes.RayCapsule(ray, a, b, Radius, out float t) || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - Shapes.ClosestOnSegment(point, a, b)), t);
        return true;
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> in steps no longer than half the radius, pushing the capsule out of every
    /// solid collider after each step; what remains of the motion along a surface is the slide.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsAlive) throw new InvalidOperationException("the character controller has been destroyed");
        var start = Transform.Position;
        var position = start;
        var flags = CollisionFlags.None;
        float groundCos = MathF.Cos(SlopeLimit * MathF.PI / 180f);
        int steps = Math.Max(1, (int)MathF.Ceiling(motion.Length() / MathF.Max(Radius * 0.5f, 1e-4f)));
        var step = motion / steps;
        for (int i = 0; i < steps; i++)
        {
            position += step;
            for (int pass = 0; pass < ResolvePasses; pass++)
                if (!PushOut(ref position, groundCos, ref flags)) break;
        }

        Transform.Position = position;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Velocity = Time.DeltaTime > 0 ? (position - start) / Time.DeltaTime : Vector3.Zero;
        return flags;
    }

    /// <summary>One pass over the solid colliders; true when any of them moved the capsule.</summary>
    private bool PushOut(ref Vector3 position, float groundCos, ref CollisionFlags flags)
    {
        bool moved = false;
        foreach (var other in ColliderRegistry.Current)
        {
            if (other.IsTrigger || other.SceneObject == SceneObject) continue;
            var (a, b) = Segment(position);
            // Nearest points between the capsule's axis and the other shape, refined twice from the shape's middle.
            var onOther = other.Bounds.Center;
            var onAxis = Shapes.ClosestOnSegment(onOther, a, b);
            for (int k = 0; k < 2; k++)
            {
                onOther = other.ClosestPoint(onAxis);
                onAxis = Shapes.ClosestOnSegment(onOther, a, b);
            }
            var away = onAxis - onOther;
            float distance = away.Length();
            if (distance >= Radius) continue;
            var normal = distance > 1e-6f ? away / distance : DeepNormal(onAxis, other);
            position += normal * (Radius - distance);
            flags |= normal.Y >= groundCos ? CollisionFlags.Below : normal.Y <= -groundCos ? CollisionFlags.Above : CollisionFlags.Sides;
            moved = true;
        }
        return moved;
    }

    /// <summary>The way out when the axis has reached into the shape: away from the shape's middle, or up.</summary>
    private static Vector3 DeepNormal(Vector3 onAxis, Collider other)
    {
        var away = onAxis - other.Bounds.Center;
        return away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitY;
    }

    private (Vector3 a, Vector3 b) Segment(Vector3 position)
    {
        var middle = position + Center;
        var half = new Vector3(0, MathF.Max(0, Height * 0.5f - Radius), 0);
        return (middle - half, middle + half);
    }
}
