/*
 * Answers box, nearest-point and ray queries in world space, working out centre and radius from
 * the transform at each call and leaving the geometry to Shapes.
 */
using System.Numerics;

namespace scenelib;

/// <summary>A ball at <see cref="Center"/> (local space); its world radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    private Vector3 WorldCenter => Transform.TransformPoint(Center);
    private float WorldRadius => Radius * MaxScale();

    /// <summary>
    /// The box takes full edge lengths: radius 0.5 at largest scale 2 is 1 in the world, giving
    /// edges of 2.
    /// </summary>
    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2));

    public override Vector3 ClosestPoint(Vector3 point) => Shapes.ClosestOnSphere(point, WorldCenter, WorldRadius);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = WorldCenter;
        // A ray that starts inside the ball reports no hit.
        if (!Shapes.RaySphere(ray, c, WorldRadius, out float t) || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(this, point, Vector3.Normalize(point - c), t);
        return true;
    }
}
