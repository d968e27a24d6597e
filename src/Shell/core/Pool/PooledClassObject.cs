namespace Framework.Pool;

/// <summary>
/// Base of plain objects kept in a class pool. While in use, <see cref="holder"/> is the pool that handed the object
/// out and <see cref="usingSeq"/> numbers this use; both are cleared while the object lies idle.
/// </summary>
public class PooledClassObject
{
    public uint usingSeq { get; internal set; }

    public IObjectPool? holder { get; internal set; }

    /// <summary>Called when the object is handed out.</summary>
    public virtual void OnUse() { }

    /// <summary>Called before the object goes back to its pool.</summary>
    public virtual void OnRelease() { }

    /// <summary>Gives the object back to its pool; does nothing when it is not in use.</summary>
    public void Release()
    {
        if (holder == null) return;
        OnRelease();
        holder.Release(this);
    }
}
