using scenelib;

namespace Stagecraft.Pooling;

/// <summary>
/// The instances of one template inside a <see cref="SpawnPool"/> and the rules for them: how many to make up front,
/// an optional limit (with reuse of the oldest spawned instance at the limit), and culling of surplus despawned
/// instances after a delay. Settings are read when the pool is registered and whenever they apply.
/// </summary>
public sealed class PrefabPool
{
    private readonly List<Transform> _spawned = new();
    private readonly List<Transform> _despawned = new();

    public PrefabPool(Transform template)
    {
        Template = template ?? throw new ArgumentNullException(nameof(template));
    }

    public Transform Template { get; }

    /// <summary>Instances made, inactive, when the pool is registered.</summary>
    public int PreloadAmount { get; set; }

    public bool LimitInstances { get; set; }

    /// <summary>Most instances alive at once while <see cref="LimitInstances"/> is on.</summary>
    public int LimitAmount { get; set; } = 100;

    /// <summary>At the limit, despawn the oldest spawned instance and hand it out again instead of refusing.</summary>
    public bool LimitFirstInFirstOut { get; set; }

    public bool CullDespawned { get; set; }

    /// <summary>Despawned instances kept when culling.</summary>
    public int CullAbove { get; set; } = 50;

    /// <summary>Seconds (game time) between a despawn and the cull pass it starts.</summary>
    public float CullDelay { get; set; } = 60f;

    /// <summary>Most instances destroyed by one cull pass.</summary>
    public int CullMaxPerPass { get; set; } = 5;

    public SpawnPool? Pool { get; internal set; }

    public IReadOnlyList<Transform> SpawnedInstances { get { Prune(); return _spawned; } }

    public IReadOnlyList<Transform> DespawnedInstances { get { Prune(); return _despawned; } }

    public int TotalCount { get { Prune(); return _spawned.Count + _despawned.Count; } }

    internal List<Transform> Spawned => _spawned;

    internal List<Transform> Despawned => _despawned;

    internal bool CullScheduled;

    /// <summary>Drops instances destroyed from outside the pool.</summary>
    internal void Prune()
    {
        _spawned.RemoveAll(static t => t == null);
        _despawned.RemoveAll(static t => t == null);
    }
}
