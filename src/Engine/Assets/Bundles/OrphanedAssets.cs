namespace scenelib;

/// <summary>Objects whose bundle was unloaded without them; they live until destroyed or found unused.</summary>
internal static class OrphanedAssets
{
    private static readonly List<Object> Objects = new();

    public static void Add(IEnumerable<Object> objects)
    {
        lock (Objects) Objects.AddRange(objects.Where(o => o.IsAlive));
    }

    /// <summary>Destroys every orphan that <paramref name="isUsed"/> does not claim; returns how many went.</summary>
    public static int DestroyUnused(Func<Object, bool> isUsed)
    {
        Object[] candidates;
        lock (Objects)
        {
            Objects.RemoveAll(o => !o.IsAlive);
            candidates = Objects.ToArray();
        }
        int destroyed = 0;
        foreach (var o in candidates)
        {
            if (isUsed(o)) continue;
            o.MarkDestroyed();
            destroyed++;
        }
        lock (Objects) Objects.RemoveAll(o => !o.IsAlive);
        return destroyed;
    }
}
