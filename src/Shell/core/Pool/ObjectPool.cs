using scenelib;
using Object = scenelib.Object;

namespace Framework.Pool;

/// <summary>
/// Reuses engine objects made from one template, first released first reused. A fresh copy comes straight from the
/// template (no <see cref="OnGet"/>); a reused one passes through <see cref="OnGet"/>. Idle objects destroyed elsewhere
/// are skipped, and releasing an object that already lies idle does nothing.
/// </summary>
public abstract class ObjectPool<T> where T : Object
{
    protected List<T>? _pool = new();
    protected T? _sourceObject;

    protected ObjectPool() { }

    protected ObjectPool(T? sourceObject) => _sourceObject = sourceObject;

    public void SetSourceObject(T? source) => _sourceObject = source;

    public T Get()
    {
        if (_sourceObject == null) throw new NullReferenceException("_sourceObject为空");
        var idle = _pool!;
        while (idle.Count > 0)
        {
            var obj = idle[0];
            idle.RemoveAt(0);
            if (obj == null) continue;
            OnGet(obj);
            return obj;
        }
        return Object.Instantiate(_sourceObject);
    }

    public void Release(T obj)
    {
        var idle = _pool ?? throw new NullReferenceException("The pool was disposed.");
        if (idle.Exists(o => ReferenceEquals(o, obj))) return;
        idle.Add(obj);
        OnRelease(obj);
    }

    /// <summary>Forgets the template (it stays alive) and destroys the idle objects; the pool is unusable afterwards.</summary>
    public virtual void Dispose()
    {
        _sourceObject = null;
        if (_pool != null)
            foreach (var obj in _pool) Object.Destroy(obj);
        _pool = null;
    }

    protected abstract void OnGet(T obj);

    protected abstract void OnRelease(T obj);
}
