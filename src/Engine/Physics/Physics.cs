using System.Numerics;

namespace scenelib;

/// <summary>Ray queries against the enabled colliders of the current world, and the gravity rigid bodies fall by.</summary>
public static class Physics
{
    /// <summary>Acceleration applied to rigid bodies that use gravity, in units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, on objects whose layer is in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        bool found = false;
        foreach (var collider in ColliderRegistry.Current)
        {
            if (!InMask(collider, layerMask) || !collider.Raycast(ray, out var candidate, maxDistance)) continue;
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in ColliderRegistry.Current)
            if (InMask(collider, layerMask) && collider.Raycast(ray, out var hit, maxDistance)) hits.Add(hit);
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private static bool InMask(Collider collider, int layerMask) => (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0;
}
