namespace scenelib;

/// <summary>
/// Base of everything the engine owns. Once destroyed, an object compares equal to null through
/// <c>==</c> and converts to false; <c>is null</c>, <c>?.</c> and <c>??</c> bypass that, so engine code writes <c>== null</c>.
/// </summary>
public class Object
{
    private static int _nextInstanceId;
    private bool _destroyed;
    private string _name = "";

    public Object()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
    }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int InstanceId { get; private set; }

    /// <summary>The explicit liveness test: false once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    internal bool DestroyScheduled { get; set; }

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(Object? obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        World.Current.ScheduleDestroy(obj, delaySeconds);
    }

    public static void DestroyImmediate(Object? obj)
    {
        if (obj == null) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        if (obj == null) return;
        var sceneObject = obj switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => null,
        };
        if (sceneObject == null) return;
        sceneObject.Transform.Root.SceneObject.Persistent = true;
    }

    /// <summary>Clones a live scene object (with its whole subtree) or a component's object, returning the matching copy.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Object
    {
        if (original == null) throw new ArgumentNullException(nameof(original), "The object to instantiate is null or destroyed.");
        return ObjectCloner.Clone(original, parent);
    }

    /// <summary>Engine-side teardown (native resources, registrations); runs once, after destruction hooks.</summary>
    protected internal virtual void OnDestroyed() { }

    internal void MarkDestroyed()
    {
        if (_destroyed) return;
        _destroyed = true;
        OnDestroyed();
    }

    /// <summary>Gives a memberwise copy its own identity.</summary>
    internal void ResetIdentityForClone()
    {
        InstanceId = Interlocked.Increment(ref _nextInstanceId);
        _destroyed = false;
        DestroyScheduled = false;
    }

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? obj) => obj is not null && !obj._destroyed;

    public override bool Equals(object? obj) => obj is Object other ? this == other : obj is null && _destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
