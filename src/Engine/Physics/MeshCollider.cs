/*
 * Derives box and ray hits from the shared mesh on each call and caches nothing in world space.
 * Without a mesh the box shrinks to the object's position and rays miss. Raycast walks the
 * triangles in world space, so its distances compare directly with maxDistance.
 */
using System.Numerics;

namespace scenelib;

/// <summary>
/// The triangles of a mesh as a collider (both faces count). It has no inside: the nearest point it offers
/// character controllers is that of its box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh == null ? null : _sharedMesh;
        set => _sharedMesh = value;
    }

    public override Bounds Bounds
    {
        get
        {
            var mesh = SharedMesh;
            if (mesh == null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = mesh.Bounds;
            Span<Vector3> corners = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                // Each bit of i picks min or max on one axis: i = 5 (binary 101) gives max X, min
                // Y, max Z. Rotation can make any corner the outermost, so all eight are
                // transformed.
                var corner = new Vector3((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
                corners[i] = Transform.TransformPoint(corner);
            }
            return Bounds.Enclosing(corners);
        }
    }

    public override Vector3 ClosestPoint(Vector3 point) => Bounds.ClosestPoint(point);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var mesh = SharedMesh;
        if (mesh == null) return false;
        var vertices = mesh.VertexSpan;
        var triangles = mesh.TriangleSpan;
        var toWorld = Transform.LocalToWorldMatrix;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var p0 = Vector3.Transform(vertices[triangles[i]], toWorld);
            var p1 = Vector3.Transform(vertices[triangles[i + 1]], toWorld);
            var p2 = Vector3.Transform(vertices[triangles[i + 2]], toWorld);
            // The limit starts at maxDistance and shrinks with each hit, so farther triangles are
            // skipped; at equal distance the later one wins.
            if (!Shapes.RayTriangle(ray, p0, p1, p2, out float t) || t > best) continue;
            var normal = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            // Turned against the ray, whichever way the triangle is wound.
            if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;
            hit = new RaycastHit(this, ray.GetPoint(t), normal, t);
            best = t;
            found = true;
        }
        return found;
    }
}
