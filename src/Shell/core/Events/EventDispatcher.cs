namespace Framework.Events;

/// <summary>
/// Listeners by event type with integer priorities: higher priorities are called first, and equal priorities in the
/// order they were registered. Priorities of 0 or below only take effect once a type has a listener of priority 1 or more.
/// </summary>
public class EventDispatcher : IEventDispatcher
{
    public delegate void EventDelegate(Event e);

    /// <summary>One registration. <see cref="Removed"/> lets a dispatch that is under way skip a listener removed meanwhile.</summary>
    private sealed class EventBean(int priority, EventDelegate listener)
    {
        public readonly int Priority = priority;
        public readonly EventDelegate Listener = listener;
        public bool Removed;
    }

    /// <summary>
    /// The registrations of one type, newest first until sorted, and called from the back. Dispatches walk
    /// <see cref="Snapshot"/>, which changes of the list replace rather than alter, so they see one fixed set.
    /// </summary>
    private sealed class ListenerList
    {
        public readonly List<EventBean> Beans = new();
        public int PositiveCount;
        private EventBean[]? _snapshot;

        public EventBean[] Snapshot => _snapshot ??= Beans.ToArray();

        public void Changed() => _snapshot = null;
    }

    private Dictionary<string, ListenerList>? _listeners;

    public virtual void RemoveEventListeners()
    {
        if (_listeners == null) return;
        foreach (var list in _listeners.Values)
            foreach (var bean in list.Beans)
                bean.Removed = true;
        _listeners = null;
    }

    public virtual void AddEventListener(string types, EventDelegate listener, int priority = 0)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners ??= new Dictionary<string, ListenerList>();
        if (!_listeners.TryGetValue(types, out var list))
        {
            list = new ListenerList();
            _listeners.Add(types, list);
        }
        foreach (var bean in list.Beans)
            if (bean.Listener == listener) return;

        list.Beans.Insert(0, new EventBean(priority, listener));
        if (priority >= 1) list.PositiveCount++;
        if (list.PositiveCount >= 1) SortStably(list.Beans);
        list.Changed();
    }

    public virtual void RemoveEventListener(string types, EventDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_listeners == null || !_listeners.TryGetValue(types, out var list)) return;
        for (int i = list.Beans.Count - 1; i >= 0; i--)
        {
            var bean = list.Beans[i];
            if (bean.Listener != listener) continue;
            bean.Removed = true;
            list.Beans.RemoveAt(i);
            if (bean.Priority >= 1) list.PositiveCount--;
            list.Changed();
            break;
        }
        if (list.Beans.Count > 0) return;
        _listeners.Remove(types);
        if (_listeners.Count == 0) _listeners = null;
    }

    public virtual bool HasEventListener(string types) => _listeners != null && _listeners.ContainsKey(types);

    /// <summary>
    /// Calls the listeners registered for the event's type when the dispatch starts; one removed meanwhile is skipped,
    /// one added meanwhile is first called by the next dispatch. A listener's error ends the dispatch and reaches the caller.
    /// </summary>
    public virtual bool DispatchEvent(Event e) => Dispatch(e, null);

    /// <summary>
    /// As <see cref="DispatchEvent"/>, except that a listener's error goes to <paramref name="onError"/> and the
    /// listeners after it are still called: for events whose every listener must hear them.
    /// </summary>
    protected bool DispatchEventToEach(Event e, Action<Exception> onError) => Dispatch(e, onError);

    private bool Dispatch(Event e, Action<Exception>? onError)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (_listeners == null) return false;
        e.SetTarget = this;
        if (!_listeners.TryGetValue(e.Type, out var list)) return false;
        var snapshot = list.Snapshot;
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            var bean = snapshot[i];
            if (bean.Removed) continue;
            if (onError == null)
            {
                bean.Listener(e);
                continue;
            }
            try { bean.Listener(e); }
            catch (Exception error) { onError(error); }
        }
        return true;
    }

    public virtual void Dispose() => RemoveEventListeners();

    /// <summary>Insertion sort by ascending priority; equal priorities keep their order (lists are short).</summary>
    private static void SortStably(List<EventBean> beans)
    {
        for (int i = 1; i < beans.Count; i++)
        {
            var bean = beans[i];
            int j = i - 1;
            while (j >= 0 && beans[j].Priority > bean.Priority)
            {
                beans[j + 1] = beans[j];
                j--;
            }
            beans[j + 1] = bean;
        }
    }
}
