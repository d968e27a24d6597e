/*
 * Provides components that turn received events into text, so a test can compare a whole
 * interaction with a list of strings. Which interfaces a recorder implements matters as much as
 * what it writes, because the event system looks for a handler of each kind and passes over
 * objects without one. Pointing several recorders at one shared list keeps their entries in true
 * order across objects.
 */
using scenelib;
using scenelib.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>Handles every kind of event by noting "object.Event" in a journal.</summary>
public class EventRecorder : ScriptBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Starts as a private list, but a test may replace it. Do so before events arrive, since
    /// earlier entries stay in the old list.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Holds a reference to the event data and not a snapshot, so read it before a later event can
    /// change it. Null until the first pointer event.
    /// </summary>
    public PointerEventData? LastPointer;

    /// <summary>
    /// Entries have the form "A.Down". Data that is not a PointerEventData is noted but leaves
    /// LastPointer as it was.
    /// </summary>
    private void Note(string what, BaseEventData data)
    {
        Journal.Add($"{Name}.{what}");
        if (data is PointerEventData p) LastPointer = p;
    }

    public void OnPointerEnter(PointerEventData eventData) => Note("Enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("Exit", eventData);
    public void OnPointerDown(PointerEventData eventData) => Note("Down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("Up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("Click", eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("InitDrag", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("BeginDrag", eventData);
    public void OnDrag(PointerEventData eventData) => Note("Drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("EndDrag", eventData);
    public void OnDrop(PointerEventData eventData) => Note("Drop", eventData);
    public void OnScroll(PointerEventData eventData) => Note("Scroll", eventData);
    public void OnUpdateSelected(BaseEventData eventData) => Note("UpdateSelected", eventData);
    public void OnSelect(BaseEventData eventData) => Note("Select", eventData);
    public void OnDeselect(BaseEventData eventData) => Note("Deselect", eventData);
    /// <summary>
    /// Adds the direction to the entry, giving for example "A.Move:Right".
    /// </summary>
    public void OnMove(AxisEventData eventData) => Note("Move:" + eventData.MoveDir, eventData);
    public void OnSubmit(BaseEventData eventData) => Note("Submit", eventData);
    public void OnCancel(BaseEventData eventData) => Note("Cancel", eventData);
}

/// <summary>Handles only presses and clicks, like a button.</summary>
public class ClickRecorder : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal = new();

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");
    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");
    /// <summary>
    /// Unlike EventRecorder, this adds the click count, so a double click ends in "A.Click:2".
    /// </summary>
    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}.Click:{eventData.ClickCount}");
}

/// <summary>Handles only drags, like a scroll view.</summary>
public class DragRecorder : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal = new();

    /// <summary>
    /// With no handler for potential drags, a drag seen here starts at "BeginDrag", without an
    /// "InitDrag" entry.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}.BeginDrag");
    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}.Drag");
    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}.EndDrag");
}
