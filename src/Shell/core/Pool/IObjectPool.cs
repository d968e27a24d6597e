namespace Framework.Pool;

/// <summary>A pool that takes back the plain objects it handed out.</summary>
public interface IObjectPool
{
    void Release(PooledClassObject obj);
}
