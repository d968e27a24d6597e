namespace scenelib.EventSystems;

public interface IMoveHandler : IEventSystemHandler
{
    /// <summary>A direction key was pressed while the object was selected.</summary>
    void OnMove(AxisEventData eventData);
}
