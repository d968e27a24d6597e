using System.Collections;
using System.Numerics;
using scenelib;

namespace Stagecraft.Pooling;

/// <summary>
/// A pool of reusable scene objects under one root (<see cref="Group"/>). Spawning takes a despawned instance of the
/// template (oldest first) or makes a new one; despawning deactivates an instance and keeps it for later. Objects are
/// made and destroyed through <see cref="InstantiateDelegates"/> and <see cref="DestroyDelegates"/> when they are set.
/// </summary>
public sealed class SpawnPool : ScriptBehaviour
{
    /// <summary>Makes an instance of a template at a place.</summary>
    public delegate SceneObject InstantiateDelegate(SceneObject template, Vector3 position, Quaternion rotation);

    /// <summary>Gets rid of an instance for good.</summary>
    public delegate void DestroyDelegate(SceneObject instance);

    private List<PrefabPool> _prefabPools = new();
    private List<Transform> _spawned = new();
    private Dictionary<Transform, PrefabPool> _owners = new(ReferenceEqualityComparer.Instance);

    public string? PoolName { get; internal set; }

    /// <summary>The root that despawned instances (and, by default, spawned ones) sit under.</summary>
    public Transform Group => Transform;

    public InstantiateDelegate? InstantiateDelegates { get; set; }

    public DestroyDelegate? DestroyDelegates { get; set; }

    public IReadOnlyList<PrefabPool> PrefabPools => _prefabPools;

    /// <summary>Every spawned instance, in the order spawned.</summary>
    public IReadOnlyList<Transform> Spawned
    {
        get
        {
            _spawned.RemoveAll(static t => t == null);
            return _spawned;
        }
    }

    /// <summary>Registers a template's pool and makes its preloaded instances.</summary>
    public void CreatePrefabPool(PrefabPool prefabPool)
    {
        ArgumentNullException.ThrowIfNull(prefabPool);
        if (prefabPool.Template == null) throw new ArgumentException("The prefab pool's template is destroyed.", nameof(prefabPool));
        if (GetPrefabPool(prefabPool.Template) != null)
            throw new InvalidOperationException($"Pool \"{PoolName}\" already has a prefab pool for \"{prefabPool.Template.Name}\".");
        if (prefabPool.Pool != null) throw new InvalidOperationException("The prefab pool belongs to another spawn pool.");
        prefabPool.Pool = this;
        _prefabPools.Add(prefabPool);
        int preload = prefabPool.LimitInstances ? Math.Min(prefabPool.PreloadAmount, prefabPool.LimitAmount) : prefabPool.PreloadAmount;
        for (int i = 0; i < preload; i++)
        {
            var instance = Make(prefabPool, prefabPool.Template.Position, prefabPool.Template.Rotation);
            instance.SceneObject.SetActive(false);
            prefabPool.Despawned.Add(instance);
        }
    }

    public PrefabPool? GetPrefabPool(Transform template)
    {
        foreach (var p in _prefabPools)
            if (ReferenceEquals(p.Template, template)) return p;
        return null;
    }

    public Transform? Spawn(Transform template) => Spawn(template, template.Position, template.Rotation, null);

    public Transform? Spawn(Transform template, Transform? parent) => Spawn(template, template.Position, template.Rotation, parent);

    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation) => Spawn(template, position, rotation, null);

    /// <summary>
    /// An active instance of <paramref name="template"/> at the given place, under <paramref name="parent"/> (or the
    /// group). Null when the template's limit is reached and first-in-first-out reuse is off.
    /// </summary>
    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "The template to spawn is null or destroyed.");
        var prefabPool = GetPrefabPool(template);
        if (prefabPool == null)
        {
            prefabPool = new PrefabPool(template);
            CreatePrefabPool(prefabPool);
        }
        prefabPool.Prune();
        Transform instance;
        if (prefabPool.Despawned.Count > 0)
        {
            instance = prefabPool.Despawned[0];
            prefabPool.Despawned.RemoveAt(0);
        }
        else if (prefabPool.LimitInstances && prefabPool.Spawned.Count >= prefabPool.LimitAmount)
        {
            if (!prefabPool.LimitFirstInFirstOut || prefabPool.Spawned.Count == 0) return null;
            instance = prefabPool.Spawned[0];
            Despawn(instance);
            prefabPool.Despawned.Remove(instance);
        }
        else instance = Make(prefabPool, position, rotation);

        instance.SetParent(parent == null ? Group : parent, worldPositionStays: false);
        instance.Position = position;
        instance.Rotation = rotation;
        prefabPool.Spawned.Add(instance);
        _spawned.Add(instance);
        instance.SceneObject.SetActive(true);
        return instance;
    }

    /// <summary>Deactivates a spawned instance and puts it under <paramref name="parent"/> (or the group) for reuse.</summary>
    public bool Despawn(Transform instance, Transform? parent = null)
    {
        if (instance == null || !_owners.TryGetValue(instance, out var prefabPool) || !prefabPool.Spawned.Remove(instance))
        {
            Log.Warning($"Spawn pool \"{PoolName}\": {(instance == null ? "a destroyed object" : $"\"{instance.Name}\"")} is not spawned here; nothing was despawned.");
            return false;
        }
        _spawned.Remove(instance);
        instance.SceneObject.SetActive(false);
        instance.SetParent(parent == null ? Group : parent, worldPositionStays: false);
        prefabPool.Despawned.Add(instance);
        if (prefabPool.CullDespawned && !prefabPool.CullScheduled && prefabPool.Despawned.Count > prefabPool.CullAbove)
        {
            prefabPool.CullScheduled = true;
            StartRoutine(Cull(prefabPool));
        }
        return true;
    }

    /// <summary>Despawns after <paramref name="delay"/> seconds of game time, if the instance is still spawned then.</summary>
    public void Despawn(Transform instance, float delay) => StartRoutine(DespawnLater(instance, delay));

    public void DespawnAll()
    {
        foreach (var t in Spawned.ToArray()) Despawn(t);
    }

    public bool IsSpawned(Transform instance) => instance != null && _owners.TryGetValue(instance, out var p) && p.Spawned.Contains(instance);

    private IEnumerator DespawnLater(Transform instance, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (IsSpawned(instance)) Despawn(instance);
    }

    private IEnumerator Cull(PrefabPool prefabPool)
    {
        while (true)
        {
            yield return new WaitForSeconds(prefabPool.CullDelay);
            prefabPool.Prune();
            int surplus = Math.Min(prefabPool.Despawned.Count - prefabPool.CullAbove, Math.Max(prefabPool.CullMaxPerPass, 1));
            for (int i = 0; i < surplus; i++)
            {
                var oldest = prefabPool.Despawned[0];
                prefabPool.Despawned.RemoveAt(0);
                _owners.Remove(oldest);
                Unmake(oldest);
            }
            if (prefabPool.Despawned.Count <= prefabPool.CullAbove) break;
        }
        prefabPool.CullScheduled = false;
    }

    private Transform Make(PrefabPool prefabPool, Vector3 position, Quaternion rotation)
    {
        var template = prefabPool.Template.SceneObject;
        SceneObject made = InstantiateDelegates != null
            ? InstantiateDelegates(template, position, rotation)
            : Instantiate(template, Group);
        if (made == null) throw new InvalidOperationException($"Spawn pool \"{PoolName}\": the instantiate delegate gave no object for \"{template.Name}\".");
        made.Name = $"{template.Name} {prefabPool.TotalCount + 1:000}";
        var t = made.Transform;
        _owners[t] = prefabPool;
        return t;
    }

    private void Unmake(Transform instance)
    {
        if (DestroyDelegates != null) DestroyDelegates(instance.SceneObject);
        else Destroy(instance.SceneObject);
    }

    protected override void OnDestroy() => SpawnPools.Forget(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _prefabPools = new List<PrefabPool>();
        _spawned = new List<Transform>();
        _owners = new Dictionary<Transform, PrefabPool>(ReferenceEqualityComparer.Instance);
        PoolName = null;
    }
}
