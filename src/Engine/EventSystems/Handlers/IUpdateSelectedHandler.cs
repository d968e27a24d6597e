namespace scenelib.EventSystems;

public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>Once a frame while the object is selected.</summary>
    void OnUpdateSelected(BaseEventData eventData);
}
