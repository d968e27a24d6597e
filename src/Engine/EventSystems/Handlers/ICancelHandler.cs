namespace scenelib.EventSystems;

public interface ICancelHandler : IEventSystemHandler
{
    /// <summary>The cancel key was pressed while the object was selected.</summary>
    void OnCancel(BaseEventData eventData);
}
