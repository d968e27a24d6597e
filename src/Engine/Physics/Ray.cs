using System.Numerics;

namespace scenelib;

/// <summary>A half-line from <see cref="Origin"/>; the direction is kept at unit length.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        if (direction.LengthSquared() == 0) throw new ArgumentException("a ray needs a non-zero direction", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
