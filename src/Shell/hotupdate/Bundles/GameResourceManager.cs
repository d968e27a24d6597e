using scenelib;

namespace Framework.GameCore;

/// <summary>The asset-bundle store of each game ID. Main thread only.</summary>
public class GameResourceManager
{
    private static readonly SortedDictionary<int, GameResources> _resources = new();

    /// <summary>Registers <paramref name="res"/> under <paramref name="id"/>; a store already registered there stays.</summary>
    public static void Regitser(int id, GameResources res)
    {
        ArgumentNullException.ThrowIfNull(res);
        _resources.TryAdd(id, res);
    }

    /// <summary>
    /// Makes <paramref name="res"/> the store of <paramref name="id"/> and disposes the one it takes over from: the
    /// update's own registration, so the registry always matches the files the update has just put in place.
    /// </summary>
    internal static void Replace(int id, GameResources res)
    {
        ArgumentNullException.ThrowIfNull(res);
        if (_resources.TryGetValue(id, out var old) && ReferenceEquals(old, res)) return;
        _resources[id] = res;
        if (old == null) return;
        try { old.Dispose(); }
        catch (Exception e) { Log.Exception(e, $"GameResourceManager: disposing the replaced store of game {id}"); }
    }

    /// <summary>Removes the store of <paramref name="id"/> and disposes it.</summary>
    public static void Unregister(int id)
    {
        if (!_resources.Remove(id, out var res)) throw new InvalidOperationException("GameID:" + id + " GameResource");
        res.Dispose();
    }

    public static GameResources? GetResource(int id) => _resources.GetValueOrDefault(id);

    /// <summary>Disposes every store, sub-games first and game 0 last (they borrow from it), and empties the registry.</summary>
    public static void Dispose()
    {
        foreach (var res in _resources.Values.Reverse().ToArray())
        {
            try { res.Dispose(); }
            catch (Exception e) { Log.Exception(e, "GameResourceManager.Dispose"); }
        }
        _resources.Clear();
    }
}
