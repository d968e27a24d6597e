using scenelib.Events;

namespace scenelib.EventSystems;

/// <summary>
/// Receives every kind of event-system event for its object and runs the entries of <see cref="Triggers"/> that match
/// it, in list order. Derived components override the handlers they answer themselves.
/// </summary>
public class EventTrigger : ScriptBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The event an entry's listeners receive, with the event data.</summary>
    public class TriggerEvent : EngineEvent<BaseEventData>
    {
    }

    /// <summary>One kind of event and what runs when it arrives.</summary>
    public class Entry
    {
        public EventTriggerType EventId { get; set; } = EventTriggerType.PointerClick;

        public TriggerEvent Callback { get; set; } = new();
    }

    /// <summary>The entries; listeners added at run time stay with this component and are not copied to clones.</summary>
    public List<Entry> Triggers { get; set; } = new();

    public virtual void OnPointerEnter(PointerEventData eventData) => Run(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Run(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Run(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Run(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Run(EventTriggerType.PointerClick, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Run(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Run(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Run(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Run(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Run(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Run(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Run(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Run(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Run(EventTriggerType.Deselect, eventData);
    public virtual void OnMove(AxisEventData eventData) => Run(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Run(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Run(EventTriggerType.Cancel, eventData);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Triggers = new List<Entry>();
    }

    private void Run(EventTriggerType id, BaseEventData eventData)
    {
        var entries = Triggers;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry != null && entry.EventId == id) entry.Callback?.Invoke(eventData);
        }
    }
}
