namespace scenelib.EventSystems;

public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>A press and its release both landed on the object.</summary>
    void OnPointerClick(PointerEventData eventData);
}
