using System.Numerics;

namespace scenelib.UI;

/// <summary>
/// How scrolled content moves while no finger holds it, on each axis: back onto an edge it was pulled past (elastic
/// edges), on with the velocity the drag left it and slowing down (inertia), or not at all. A value type, so a copied
/// scroll rect has its own motion.
/// </summary>
public struct ScrollMotion
{
    // A glide slower than this (squared, in units a second) has come to rest.
    private const float RestingSquaredSpeed = 10;

    // Closer to the edge than this (or than two steps of float precision there, far from the origin) the return is
    // over: the content takes the rest of the way and rests on the edge.
    private const float OnTheEdge = 0.01f;

    public ScrollMotion()
    {
    }

    public ScrollRect.MovementType Movement = ScrollRect.MovementType.Elastic;

    /// <summary>Seconds an elastic edge takes to pull the content back.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>The share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity;

    /// <summary>
    /// Moves <paramref name="position"/> by one frame of <paramref name="dt"/> seconds; <paramref name="offset"/> is
    /// the way back inside the edges. False when there was nothing to do: inside the edges and still.
    /// </summary>
    public bool Step(ref Vector2 position, Vector2 offset, float dt)
    {
        if (offset == Vector2.Zero && Velocity == Vector2.Zero) return false;
        position.X = StepAxis(position.X, offset.X, ref Velocity.X, dt);
        position.Y = StepAxis(position.Y, offset.Y, ref Velocity.Y, dt);
        return true;
    }

    /// <summary>While the finger drags, the velocity follows the content's, smoothed over about a tenth of a second.</summary>
    public void FollowDrag(Vector2 moved, float dt)
    {
        if (!Inertia || dt <= 0) return;
        Velocity = Vector2.Lerp(Velocity, moved / dt, MathF.Min(1, dt * 10));
    }

    private readonly float StepAxis(float position, float offset, ref float velocity, float dt)
    {
        if (Movement == ScrollRect.MovementType.Elastic && offset != 0)
        {
            float edge = position + offset;
            float next = Smoothing.Damp(position, edge, ref velocity, Elasticity, dt);
            float near = MathF.Max(OnTheEdge, 2 * (MathF.BitIncrement(MathF.Abs(edge)) - MathF.Abs(edge)));
            if (MathF.Abs(edge - next) >= near) return next;
            velocity = 0;
            return edge;
        }
        if (!Inertia)
        {
            velocity = 0;
            return position;
        }
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (velocity * velocity < RestingSquaredSpeed) velocity = 0;
        return position + velocity * dt;
    }
}
