namespace scenelib.EventSystems;

/// <summary>Marks a component as a receiver of event-system events; each kind of event has its own interface.</summary>
public interface IEventSystemHandler
{
}
