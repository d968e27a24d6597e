using System.Numerics;

namespace scenelib.EventSystems;

/// <summary>
/// The state of one pointer (a finger, or a mouse button) as the event system tracks it from frame to frame.
/// Positions are screen pixels, origin bottom left, y up.
/// </summary>
public class PointerEventData : BaseEventData
{
    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>The finger id of a touch (0 is also the left mouse button); -2 and -3 are the right and middle mouse buttons.</summary>
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>Presses on the same object within a short time count up; any other press starts again at 1.</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    public bool Dragging { get; set; }

    /// <summary>When false, a drag begins with the first movement instead of after the event system's threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Whether a release may still count as a click (cleared when a drag hands the press to another object).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>The object the pointer is over (the raycast hit, not necessarily a handler).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that handled the press; setting it remembers the previous one in <see cref="LastPress"/>.</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress == value) return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    public SceneObject? LastPress { get; private set; }

    /// <summary>The object hit by the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer has entered, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;

    public override string ToString() =>
        $"pointer {PointerId} ({Button}) at {Position}, pressed {NameOf(PointerPress)}, over {NameOf(PointerEnter)}, dragging {Dragging}";

    private static string NameOf(SceneObject? o) => o == null ? "-" : o.Name;
}
