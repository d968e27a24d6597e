using Object = scenelib.Object;

namespace Framework.Pool;

/// <summary>
/// Reuses engine objects made from one template per integer id. An id's idle list exists once it was asked for;
/// releasing under an id never asked for keeps nothing. Idle objects destroyed elsewhere are skipped, and releasing
/// an object that already lies idle does nothing.
/// </summary>
public abstract class ObjectIDPool<T> where T : Object
{
    protected readonly Dictionary<int, T> _sourceObjects = new();
    protected readonly Dictionary<int, List<T>> _pools = new();

    /// <summary>Sets the template of an id that has none; the first template of an id stays.</summary>
    public void SetSourceObject(int id, T source) => _sourceObjects.TryAdd(id, source);

    public T Get(int id)
    {
        if (!_pools.TryGetValue(id, out var idle))
        {
            idle = new List<T>();
            _pools.Add(id, idle);
        }
        while (idle.Count > 0)
        {
            var obj = idle[0];
            idle.RemoveAt(0);
            if (obj == null) continue;
            OnGet(obj);
            return obj;
        }
        return Object.Instantiate(_sourceObjects[id]);
    }

    public void Release(int id, T obj)
    {
        if (!_pools.TryGetValue(id, out var idle) || idle.Exists(o => ReferenceEquals(o, obj))) return;
        idle.Add(obj);
        OnRelease(obj);
    }

    /// <summary>Destroys the templates and the idle objects. The pool works again once templates are set.</summary>
    public virtual void Dispose()
    {
        foreach (var source in _sourceObjects.Values) Object.Destroy(source);
        _sourceObjects.Clear();
        foreach (var idle in _pools.Values)
        {
            foreach (var obj in idle) Object.Destroy(obj);
            idle.Clear();
        }
        _pools.Clear();
    }

    protected abstract void OnGet(T obj);

    protected abstract void OnRelease(T obj);
}
