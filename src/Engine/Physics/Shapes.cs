using System.Numerics;

namespace scenelib;

/// <summary>World-space geometry shared by the colliders: ray tests and nearest points of balls, capsules and triangles.</summary>
internal static class Shapes
{
    public static Vector3 ClosestOnSphere(Vector3 point, Vector3 center, float radius)
    {
        var offset = point - center;
        float length = offset.Length();
        return length <= radius ? point : center + offset * (radius / length);
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0) return a;
        return a + ab * Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0, 1);
    }

    /// <summary>The entry distance of a ray starting outside the ball; false when it misses or starts inside.</summary>
    public static bool RaySphere(Ray ray, Vector3 center, float radius, out float t)
    {
        t = 0;
        var m = ray.Origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0) return false;
        float b = Vector3.Dot(m, ray.Direction);
        if (b > 0) return false;
        float discriminant = b * b - c;
        if (discriminant < 0) return false;
        t = -b - MathF.Sqrt(discriminant);
        return true;
    }

    /// <summary>The entry distance of a ray into the capsule around segment a–b; false when it misses or starts inside.</summary>
    public static bool RayCapsule(Ray ray, Vector3 a, Vector3 b, float radius, out float t)
    {
        t = float.PositiveInfinity;
        var nearest = ClosestOnSegment(ray.Origin, a, b);
        if (Vector3.DistanceSquared(ray.Origin, nearest) <= radius * radius) return false;

        var axis = b - a;
        float axisLength = axis.Length();
        if (axisLength > 0)
        {
            // The side: solve |(o + t d - a) x axis| = r |axis| for the entry, then keep it between the caps.
            var u = axis / axisLength;
            var m = ray.Origin - a;
            var dPerp = ray.Direction - u * Vector3.Dot(ray.Direction, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            float qa = dPerp.LengthSquared(), qb = 2 * Vector3.Dot(dPerp, mPerp), qc = mPerp.LengthSquared() - radius * radius;
            float discriminant = qb * qb - 4 * qa * qc;
            if (qa > 1e-12f && discriminant >= 0)
            {
                float side = (-qb - MathF.Sqrt(discriminant)) / (2 * qa);
                float along = Vector3.Dot(m + ray.Direction * side, u);
                if (side >= 0 && along >= 0 && along <= axisLength) t = side;
            }
        }
        if (RaySphere(ray, a, radius, out float capA)) t = MathF.Min(t, capA);
        if (RaySphere(ray, b, radius, out float capB)) t = MathF.Min(t, capB);
        return !float.IsPositiveInfinity(t);
    }

    /// <summary>Both faces of the triangle count; <paramref name="t"/> is the distance to the crossing.</summary>
    public static bool RayTriangle(Ray ray, Vector3 p0, Vector3 p1, Vector3 p2, out float t)
    {
        t = 0;
        var e1 = p1 - p0;
        var e2 = p2 - p0;
        var p = Vector3.Cross(ray.Direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1 / det;
        var s = ray.Origin - p0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 0;
    }
}
