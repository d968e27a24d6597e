using System.Numerics;

namespace scenelib.EventSystems;

/// <summary>A navigation step: the direction keys pressed this frame.</summary>
public class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem) { }

    public Vector2 MoveVector { get; set; }

    public MoveDirection MoveDir { get; set; } = MoveDirection.None;
}
