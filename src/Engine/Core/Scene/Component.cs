namespace scenelib;

/// <summary>A part attached to a scene object. Components are made with <see cref="SceneObject.AddComponent{T}()"/>.</summary>
public class Component : Object
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject is null ? base.Name : _sceneObject.Name;
        set { if (_sceneObject is null) base.Name = value; else _sceneObject.Name = value; }
    }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Calls the method <paramref name="methodName"/> on every component of this object that has one, passing
    /// <paramref name="value"/> to a method that takes it; with <see cref="SendMessageOptions.RequireReceiver"/>, a
    /// message nobody receives is logged as an error.
    /// </summary>
    public void SendMessage(string methodName, object? value, SendMessageOptions options) => ComponentMessages.Send(SceneObject, methodName, value, options);

    /// <summary>Creation hook, run during the add.</summary>
    internal virtual void RunAwake() { }

    /// <summary>Called when the owner's active-in-hierarchy state changes (only for components that care).</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Destruction hook, run before the component is marked destroyed.</summary>
    internal virtual void RunDestroy() { }

    /// <summary>
    /// Called on a memberwise copy made by <see cref="Object.Instantiate{T}"/>: a component that holds mutable
    /// collections or caches must give the copy its own.
    /// </summary>
    protected internal virtual void OnCloned() { }
}
