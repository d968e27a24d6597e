using System.Runtime.CompilerServices;

namespace scenelib.EventSystems;

/// <summary>State kept for each world, so that objects of a world that is no longer current take no part.</summary>
internal static class PerWorld<T> where T : class, new()
{
    private static readonly ConditionalWeakTable<World, T> Table = new();

    public static T Current => Table.GetValue(World.Current, static _ => new T());
}
