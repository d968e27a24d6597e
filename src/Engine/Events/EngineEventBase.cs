namespace scenelib.Events;

/// <summary>
/// A list of listeners called in the order they were added. A listener that throws is logged and the rest still run;
/// listeners added or removed while the event runs take effect from its next run.
/// </summary>
public abstract class EngineEventBase
{
    private readonly List<Delegate> _listeners = new();
    private Delegate[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    protected void Add(Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the last matching entry, so a listener added twice needs two removals.</summary>
    protected void Remove(Delegate listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _snapshot = null;
    }

    /// <summary>The listeners as they stand when a run begins; shared until the list changes, so a run allocates nothing.</summary>
    protected Delegate[] Listeners() => _snapshot ??= _listeners.ToArray();

    protected void Report(Exception e) => Log.Exception(e, $"Listener of {GetType().Name}");
}
