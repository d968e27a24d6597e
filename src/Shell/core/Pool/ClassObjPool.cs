namespace Framework.Pool;

/// <summary>The one process-wide pool of <typeparamref name="T"/>: last released, first reused. Main thread only.</summary>
public sealed class ClassObjPool<T> : ClassObjPoolBase where T : PooledClassObject, new()
{
    private static ClassObjPool<T>? _instance;

    private ClassObjPool() { }

    public static ClassObjPool<T> Instance => _instance ??= new ClassObjPool<T>();

    public static T Get()
    {
        var pool = Instance;
        T obj;
        if (pool._pool.Count == 0)
        {
            obj = new T();
        }
        else
        {
            int last = pool._pool.Count - 1;
            obj = (T)pool._pool[last];
            pool._pool.RemoveAt(last);
        }
        pool.reqSeq++;
        obj.usingSeq = pool.reqSeq;
        obj.holder = pool;
        obj.OnUse();
        return obj;
    }

    // A loop rather than a predicate: a lambda capturing the item would allocate on every release.
    private bool IsIdle(T item)
    {
        foreach (var idle in _pool)
            if (ReferenceEquals(idle, item)) return true;
        return false;
    }

    public static uint NewSeq() => ++Instance.reqSeq;

    /// <summary>Takes an object back; one that already lies idle here is not added a second time.</summary>
    public override void Release(PooledClassObject obj)
    {
        var item = (T)obj;
        if (item.holder == null && IsIdle(item)) return;
        item.usingSeq = 0;
        item.holder = null;
        _pool.Add(item);
    }
}
