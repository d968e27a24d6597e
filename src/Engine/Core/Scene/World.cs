/*
 * Owns the root list and the two queues that a frame drains: QueueStart feeds RunPendingStarts,
 * and ScheduleDestroy feeds RunDeferredDestruction. Both copy their entries into a batch list
 * before running script hooks, since those hooks can add to the queue. Destruction, deferred or
 * immediate, goes through DestroyNow, which tears down a whole subtree or one component. Find and
 * FindFirstOfType walk the roots in list order, depth first, and pass over inactive objects.
 */
namespace scenelib;

/// <summary>
/// The live scene: its root objects, the behaviours scheduled for each hook, pending starts, deferred destructions,
/// routines and time. One world is current at a time; tests make a fresh one with <see cref="Reset"/>.
/// </summary>
public sealed class World
{
    private static World _current = new();

    private readonly List<SceneObject> _roots = new();
    private readonly List<ScriptBehaviour> _pendingStarts = new();
    private readonly List<ScriptBehaviour> _startBatch = new();
    private readonly List<(Object Target, double DueTime)> _destroyQueue = new();
    private readonly List<Object> _destroyBatch = new();

    public static World Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Makes a new, empty world current and returns it.</summary>
    public static World Reset() => Current = new World();

    internal HookRegistry Hooks { get; } = new();

    public RoutineScheduler Routines { get; }

    public TimeState Time { get; } = new();

    public MainThreadDispatcher MainThread { get; } = new();

    public World()
    {
        Routines = new RoutineScheduler(this);
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void QueueStart(ScriptBehaviour b)
    {
        b.StartQueued = true;
        _pendingStarts.Add(b);
    }

    /// <summary>Runs <c>Start</c> for behaviours that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        // A Start can activate further behaviours, which land in the emptied queue; looping starts
        // them in the same call.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared even when Start is skipped, so a behaviour disabled in the meantime is
                // queued again when next enabled.
                b.StartQueued = false;
                if (!b.Started && b.IsActiveAndEnabled) b.RunStart();
            }
            _startBatch.Clear();
        }
    }

    public SceneObject? Find(string name)
    {
        // For a/b/c the root must be named a and b/c is looked up below it; a name without a slash
        // matches at any depth.
        int slash = name.IndexOf('/');
        string rootName = slash < 0 ? name : name[..slash];
        foreach (var root in _roots)
        {
            if (slash >= 0)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                var t = root.Transform.Find(name[(slash + 1)..]);
                // Transform.Find ignores the active state, so it is tested here; on failure the
                // next root of the same name is tried.
                if (t != null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                continue;
            }
            var found = FindIn(root.Transform, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(Transform t, string name)
    {
        if (!t.SceneObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t.SceneObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }

    public T? FindFirstOfType<T>() where T : Component
    {
        foreach (var root in _roots)
        {
            var found = FindTypeIn<T>(root.Transform);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindTypeIn<T>(Transform t) where T : Component
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        foreach (var c in so.Components)
            if (c is T match && c.IsAlive && (c is not Behaviour b || b.Enabled)) return match;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindTypeIn<T>(t.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    internal void ScheduleDestroy(Object target, float delaySeconds)
    {
        if (target is Transform) { Log.Error($"Destroying a transform is not allowed; destroy the object \"{target.Name}\" instead."); return; }
        // Without a positive delay the entry is due at the next run whatever the clock says; a
        // delay of 2 at time 5 is due at 7.
        double due = delaySeconds > 0 ? Time.TimeSinceStart + delaySeconds : double.NegativeInfinity;
        _destroyQueue.Add((target, due));
    }

    /// <summary>Carries out the destructions that are due; runs at the end of every frame.</summary>
    internal void RunDeferredDestruction()
    {
        if (_destroyQueue.Count == 0) return;
        double now = Time.TimeSinceStart;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, due) = _destroyQueue[i];
            // RemoveAt shifts the rest down one, so i steps back to avoid skipping an entry.
            // Destructions scheduled by hooks wait for the next run.
            if (due <= now) { _destroyBatch.Add(target); _destroyQueue.RemoveAt(i--); }
        }
        foreach (var target in _destroyBatch) DestroyNow(target);
        _destroyBatch.Clear();
    }

    internal void DestroyNow(Object target)
    {
        // Lets repeats pass without effect: a target queued twice is dead the second time, and a
        // destroy hook asking for an object of a tree already being torn down returns here.
        if (!target.IsAlive || target.DestroyScheduled) return;
        switch (target)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform t: Log.Error($"Destroying a transform is not allowed; destroy the object \"{t.Name}\" instead."); break;
            case Component c: DestroyComponent(c); break;
            default: target.MarkDestroyed(); break;
        }
    }

    private void DestroyObject(SceneObject so)
    {
        // Disable first (the whole subtree), then destruction hooks, then detach and mark.
        so.SetActiveForDestroy();
        // Set on every object before any destroy hook runs, so DestroyNow ignores them and
        // RefreshActiveInHierarchy sends no enable or disable hooks.
        MarkScheduled(so.Transform);
        RunDestroyHooks(so.Transform);
        var t = so.Transform;
        if (t.Parent is null) RemoveRoot(so);
        else t.DetachFromParentForDestroy();
        MarkDestroyed(t);
    }

    private static void MarkScheduled(Transform t)
    {
        t.SceneObject.DestroyScheduled = true;
        for (int i = 0; i < t.ChildCount; i++) MarkScheduled(t.GetChild(i));
    }

    private static void RunDestroyHooks(Transform t)
    {
        // Hooks run parent first, before the subtree is unlinked or marked destroyed, so OnDestroy
        // can still read its children.
        foreach (var c in t.SceneObject.Components.ToArray())
            if (c.IsAlive) c.RunDestroy();
        for (int i = 0; i < t.ChildCount; i++) RunDestroyHooks(t.GetChild(i));
    }

    private static void MarkDestroyed(Transform t)
    {
        // Marks from the leaves up, and an object after its components, so OnDestroyed of a
        // component runs while its object still counts as alive.
        foreach (var child in t.Children.ToArray()) MarkDestroyed(child);
        foreach (var c in t.SceneObject.Components.ToArray()) c.MarkDestroyed();
        t.SceneObject.MarkDestroyed();
    }

    private static void DestroyComponent(Component c)
    {
        var owner = c.SceneObject;
        c.DestroyScheduled = true;
        // The disable hook is owed only if the behaviour was effectively on; under an inactive
        // owner it has already run or never became due.
        if (c is Behaviour b && b.Enabled && owner.ActiveInHierarchy) b.OnEnabledInHierarchyChanged(false);
        c.RunDestroy();
        owner.RemoveComponent(c);
        c.MarkDestroyed();
    }

    /// <summary>Destroys every root not kept across loads, then lets <paramref name="build"/> make the new scene.</summary>
    public void LoadScene(Action<World>? build = null)
    {
        // Copied because DestroyNow removes each root from the list. It acts at once, so build
        // starts after those roots are gone.
        foreach (var root in _roots.ToArray())
            if (!root.Persistent) DestroyNow(root);
        build?.Invoke(this);
    }
}
