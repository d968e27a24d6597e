using System.Numerics;

namespace scenelib;

/// <summary>
/// A body moved by its velocity on every fixed step: gravity and the forces added since the last step change the
/// velocity, drag slows it, and the object's position follows. Kinematic bodies are left where scripts put them.
/// It does not collide.
/// </summary>
public sealed class Rigidbody : ScriptBehaviour
{
    private float _mass = 1f;
    private Vector3 _force;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a rigid body's mass must be a positive number");
    }

    public Vector3 Velocity { get; set; }

    /// <summary>Velocity lost per second, as a fraction (0 keeps it all).</summary>
    public float Drag { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>A force in newtons applied over the next fixed step.</summary>
    public void AddForce(Vector3 force) => _force += force;

    /// <summary>An immediate change of momentum.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / _mass;

    protected override void FixedUpdate()
    {
        var force = _force;
        _force = Vector3.Zero;
        if (IsKinematic) return;
        float dt = Time.FixedDeltaTime;
        var acceleration = force / _mass + (UseGravity ? Physics.Gravity : Vector3.Zero);
        var velocity = Velocity + acceleration * dt;
        if (Drag > 0) velocity /= 1 + Drag * dt;
        Velocity = velocity;
        Transform.Position += velocity * dt;
    }
}
