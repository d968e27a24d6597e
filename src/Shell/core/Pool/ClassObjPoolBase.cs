namespace Framework.Pool;

public abstract class ClassObjPoolBase : IObjectPool
{
    protected readonly List<PooledClassObject> _pool = new(128);

    /// <summary>Counts the uses handed out; each use takes the next number.</summary>
    public uint reqSeq;

    /// <summary>The room of the idle list; setting it below the number of idle objects fails.</summary>
    public int Capacity
    {
        get => _pool.Capacity;
        set => _pool.Capacity = value;
    }

    public abstract void Release(PooledClassObject obj);
}
