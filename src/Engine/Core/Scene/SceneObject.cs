namespace scenelib;

/// <summary>A node of the scene: a name, an active flag, a layer, components and a transform.</summary>
public sealed class SceneObject : Object
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public SceneObject(string name = "New Object") : this(name, World.Current) { }

    internal SceneObject(string name, World world, bool registerRoot = true)
    {
        Name = name;
        World = world;
        var transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _activeInHierarchy = true;
        if (registerRoot) world.AddRoot(this);
    }

    private SceneObject(SceneObject original, World world)
    {
        Name = original.Name;
        World = world;
        _activeSelf = original._activeSelf;
        Layer = original.Layer;
        Tag = original.Tag;
    }

    /// <summary>An empty copy of <paramref name="original"/>'s own settings, outside the hierarchy, for the cloner to fill.</summary>
    internal static SceneObject CreateDetached(SceneObject original, World world) => new(original, world);

    internal void AttachClonedComponent(Component c) => _components.Add(c);

    /// <summary>Brings a freshly cloned, wired-up tree into the active hierarchy (enable hooks run here).</summary>
    internal void RefreshAfterClone()
    {
        _activeInHierarchy = false;
        RefreshActiveInHierarchy();
    }

    internal World World { get; }

    public Transform Transform => (Transform)_components[0];

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Kept across scene loads (set on roots by <see cref="Object.DontDestroyOnLoad"/>).</summary>
    internal bool Persistent { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public int ComponentCount => _components.Count;

    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the active-in-hierarchy state after a change of the flag or the parent, and tells the subtree.</summary>
    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (DestroyScheduled) return;
        // Snapshot: hooks may add or remove components while they run.
        foreach (var c in _components.ToArray())
            if (c.IsAlive) c.OnHierarchyActiveChanged(now);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Takes the subtree out of the active hierarchy before it is destroyed, running its disable hooks.</summary>
    internal void SetActiveForDestroy()
    {
        if (!_activeInHierarchy) return;
        _activeInHierarchy = false;
        foreach (var c in _components.ToArray())
            if (c.IsAlive) c.OnHierarchyActiveChanged(false);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.SetActiveForDestroy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} cannot be created.", nameof(type))));
    }

    private Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        if (component is Transform replacement)
        {
            var old = Transform;
            if (old.GetType() == replacement.GetType() || !old.GetType().IsAssignableFrom(replacement.GetType()))
                throw new InvalidOperationException($"\"{Name}\" already has a {old.GetType().Name}.");
            replacement.Attach(this);
            replacement.TakeOver(old);
            _components[0] = replacement;
            old.MarkDestroyed();
            replacement.RunAwake();
            return replacement;
        }
        component.Attach(this);
        _components.Add(component);
        component.RunAwake();
        if (_activeInHierarchy && component.IsAlive) component.OnHierarchyActiveChanged(true);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectComponents(result);
        return result.ToArray();
    }

    /// <summary>Adds this object's live components of type <typeparamref name="T"/> to <paramref name="result"/> without allocating.</summary>
    public void CollectComponents<T>(List<T> result) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) result.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectComponents(result);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a path "root/child/grandchild".</summary>
    public static SceneObject? Find(string name) => World.Current.Find(name);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object (enabled, for behaviours).</summary>
    public static T? FindFirstOfType<T>() where T : Component => World.Current.FindFirstOfType<T>();
}
