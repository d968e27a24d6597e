namespace Framework.Events;

/// <summary>Registers listeners by event type and calls them when an event of that type is dispatched.</summary>
public interface IEventDispatcher
{
    void RemoveEventListeners();

    void AddEventListener(string types, EventDispatcher.EventDelegate listener, int priority = 0);

    void RemoveEventListener(string types, EventDispatcher.EventDelegate listener);

    bool HasEventListener(string types);

    bool DispatchEvent(Event e);
}
