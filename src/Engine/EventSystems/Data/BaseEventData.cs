namespace scenelib.EventSystems;

/// <summary>Event data tied to the event system that sends it; gives handlers access to the selection.</summary>
public class BaseEventData : AbstractEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        EventSystem = eventSystem ?? throw new ArgumentNullException(nameof(eventSystem));
    }

    public EventSystem EventSystem { get; }

    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedObject;
        set => EventSystem.SetSelectedObject(value, this);
    }
}
