using System.Numerics;

namespace scenelib;

/// <summary>
/// A shape attached to an object's transform that rays and character controllers meet. Shapes live in the object's
/// local space; queries answer in world space.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Triggers are still hit by rays but do not block character controllers.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The first point where <paramref name="ray"/> enters the shape within <paramref name="maxDistance"/>.</summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    internal override void OnEnabledInHierarchyChanged(bool enabledNow)
    {
        var colliders = ColliderRegistry.Current;
        if (enabledNow) colliders.Add(this);
        else colliders.Remove(this);
    }

    /// <summary>
    /// The ray in the object's local space. The direction is not renormalised, so a parameter t along the local ray
    /// is the same point as t along the world ray, and t is the world distance.
    /// </summary>
    private protected (Vector3 origin, Vector3 direction) ToLocal(Ray ray)
    {
        var toLocal = Transform.WorldToLocalMatrix;
        return (Vector3.Transform(ray.Origin, toLocal), Vector3.TransformNormal(ray.Direction, toLocal));
    }

    /// <summary>A hit found at parameter <paramref name="t"/> of the local ray, with the local normal taken to world space.</summary>
    private protected RaycastHit WorldHit(Ray ray, float t, Vector3 localNormal)
    {
        var normal = Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(Transform.WorldToLocalMatrix)));
        return new RaycastHit(this, ray.GetPoint(t), normal, t);
    }

    /// <summary>The largest of the absolute world scales, for radii that must stay round.</summary>
    private protected float MaxScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
