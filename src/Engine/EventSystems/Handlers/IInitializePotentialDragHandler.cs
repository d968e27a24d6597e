namespace scenelib.EventSystems;

public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>A press began that may turn into a drag of the object; sent before any drag event.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
