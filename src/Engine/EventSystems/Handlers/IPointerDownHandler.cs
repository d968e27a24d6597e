namespace scenelib.EventSystems;

public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>A press began on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}
