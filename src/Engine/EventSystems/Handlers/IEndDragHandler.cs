namespace scenelib.EventSystems;

public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>The drag was released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
