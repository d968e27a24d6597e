namespace scenelib.EventSystems;

public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>The press that went down on the object was released (wherever the pointer is).</summary>
    void OnPointerUp(PointerEventData eventData);
}
