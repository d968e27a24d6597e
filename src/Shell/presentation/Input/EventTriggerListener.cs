using scenelib;
using scenelib.EventSystems;

namespace Framework.GameCore.Utils;

/// <summary>
/// Hands nine pointer and selection events of its object to one delegate each (assignment replaces). These nine do
/// not run the base component's trigger list; its other events keep their base behaviour.
/// </summary>
public class EventTriggerListener : EventTrigger
{
    public delegate void VoidDelegate();

    public delegate void PointerEventDelegate(PointerEventData eventData);

    public VoidDelegate? onClick;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onSelect;
    public PointerEventDelegate? onDown;
    public PointerEventDelegate? onDrag;
    public PointerEventDelegate? onDragEnd;
    public PointerEventDelegate? onUp;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The listener on the object, added when it has none.</summary>
    public static EventTriggerListener Get(SceneObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var listener = gameObject.GetComponent<EventTriggerListener>();
        return listener == null ? gameObject.AddComponent<EventTriggerListener>() : listener;
    }

    public static EventTriggerListener Get(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Get(transform.SceneObject);
    }

    /// <summary>Destroys the object's listener at the end of the frame, if it has one.</summary>
    public static void Remove(SceneObject? gameObject)
    {
        if (gameObject == null) return;
        var listener = gameObject.GetComponent<EventTriggerListener>();
        if (listener != null) Destroy(listener);
    }

    public override void OnPointerClick(PointerEventData eventData) => onClick?.Invoke();
    public override void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke();
    public override void OnPointerExit(PointerEventData eventData) => onExit?.Invoke();
    public override void OnSelect(BaseEventData eventData) => onSelect?.Invoke();
    public override void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(eventData);
    public override void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
    public override void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke(eventData);
    public override void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(eventData);
    public override void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke();
}
