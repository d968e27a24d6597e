using System.Numerics;

namespace scenelib;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartLifetime;
    public float RemainingLifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;
    /// <summary>This particle's pick (0 to 1) for random curves and gradients.</summary>
    public float RandomValue;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Age01 => StartLifetime <= 0f ? 1f : 1f - RemainingLifetime / StartLifetime;
}
