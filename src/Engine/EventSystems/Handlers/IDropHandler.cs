namespace scenelib.EventSystems;

public interface IDropHandler : IEventSystemHandler
{
    /// <summary>A drag of another object was released over this one.</summary>
    void OnDrop(PointerEventData eventData);
}
