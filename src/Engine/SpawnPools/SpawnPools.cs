using System.Runtime.CompilerServices;
using scenelib;

namespace Stagecraft.Pooling;

/// <summary>The spawn pools of the current world, by name.</summary>
public static class SpawnPools
{
    private static readonly ConditionalWeakTable<World, Dictionary<string, SpawnPool>> PerWorld = new();

    private static Dictionary<string, SpawnPool> Current => PerWorld.GetValue(World.Current, static _ => new Dictionary<string, SpawnPool>());

    /// <summary>Makes a pool with its own root object named <paramref name="poolName"/>. Names are unique per world.</summary>
    public static SpawnPool Create(string poolName)
    {
        ArgumentException.ThrowIfNullOrEmpty(poolName);
        var pools = Current;
        if (pools.TryGetValue(poolName, out var existing) && existing != null)
            throw new InvalidOperationException($"A spawn pool named \"{poolName}\" already exists.");
        var pool = new SceneObject(poolName).AddComponent<SpawnPool>();
        pool.PoolName = poolName;
        pools[poolName] = pool;
        return pool;
    }

    public static bool TryGet(string poolName, out SpawnPool pool)
    {
        if (Current.TryGetValue(poolName, out var found) && found != null)
        {
            pool = found;
            return true;
        }
        pool = null!;
        return false;
    }

    public static bool Contains(string poolName) => TryGet(poolName, out _);

    /// <summary>Destroys the pool's root object with every instance it holds.</summary>
    public static void Destroy(string poolName)
    {
        if (TryGet(poolName, out var pool)) scenelib.Object.Destroy(pool.SceneObject);
        Current.Remove(poolName);
    }

    internal static void Forget(SpawnPool pool)
    {
        var pools = Current;
        if (pool.PoolName != null && pools.TryGetValue(pool.PoolName, out var known) && ReferenceEquals(known, pool)) pools.Remove(pool.PoolName);
    }
}
