using System.Numerics;

namespace scenelib;

/// <summary>A flat shape in the object's x–y plane, shifted by <see cref="Offset"/>.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Whether the world point, projected onto the object's plane, lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The world point in the shape's own space (object space less the offset).</summary>
    private protected Vector2 ToShape(Vector2 point)
    {
        var local = Transform.InverseTransformPoint(new Vector3(point, Transform.Position.Z));
        return new Vector2(local.X, local.Y) - Offset;
    }
}
