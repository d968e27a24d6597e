namespace scenelib.EventSystems;

public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>The object stopped being the selection.</summary>
    void OnDeselect(BaseEventData eventData);
}
