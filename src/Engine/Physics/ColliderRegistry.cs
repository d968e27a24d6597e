using System.Runtime.CompilerServices;

namespace scenelib;

/// <summary>The colliders of one world that are enabled in the hierarchy, the set queries run against.</summary>
internal static class ColliderRegistry
{
    private static readonly ConditionalWeakTable<World, List<Collider>> PerWorld = new();

    public static List<Collider> Current => PerWorld.GetValue(World.Current, static _ => new List<Collider>());
}
