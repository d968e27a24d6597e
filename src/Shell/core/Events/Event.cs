namespace Framework.Events;

/// <summary>An event of one type, with an optional payload, handed to the listeners of that type.</summary>
public class Event
{
    private IEventDispatcher? _target;
    private readonly string _type;
    private object? _data;

    public Event(string type, object? data = null)
    {
        _type = type;
        _data = data;
    }

    /// <summary>The dispatcher that is dispatching (or last dispatched) this event; null before any dispatch.</summary>
    public IEventDispatcher? Target => _target;

    public IEventDispatcher? SetTarget
    {
        set => _target = value;
    }

    public string Type => _type;

    public object? Data
    {
        get => _data;
        set => _data = value;
    }
}
