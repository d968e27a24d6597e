namespace scenelib.EventSystems;

public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>The object became the selection.</summary>
    void OnSelect(BaseEventData eventData);
}
