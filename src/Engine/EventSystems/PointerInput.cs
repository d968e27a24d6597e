/*
 * Turns the frame's touches and mouse state into pointer events, keeping one PointerEventData per
 * finger or extra mouse button between frames. Process handles the touches first, then the
 * hovering mouse if finger 0 is absent, then the right and middle buttons, and finally the
 * pointers whose touch vanished. The first three steps refresh position and delta, raycast, and
 * pass the hit object to the helpers that send events through ExecuteEvents and record progress in
 * the pointer's data. ReleaseAll ends whatever is in progress and empties the table.
 */
using System.Numerics;

namespace scenelib.EventSystems;

/// <summary>
/// The pointer half of the event system: each frame it follows every touch, the hovering mouse and the right and
/// middle mouse buttons, and sends enter, exit, press, release, click, drag, drop and scroll events.
/// Touch 0 is the left mouse button, so it keeps hovering after its release; other touches leave when lifted.
/// </summary>
internal sealed class PointerInput
{
    internal const int MouseFinger = 0;
    internal const int RightButtonId = -2;
    internal const int MiddleButtonId = -3;

    /// <summary>Two presses on the same object closer together than this make a double click.</summary>
    private const float MultiClickSeconds = 0.3f;

    private readonly EventSystem _system;
    /// <summary>
    /// Keyed by finger id, or by the negative button ids, which therefore cannot collide with
    /// touches.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();

    public PointerInput(EventSystem system) => _system = system;

    public bool IsOverObject(int pointerId)
    {
        // -1 asks about all pointers, which is why the button ids start at -2.
        if (pointerId != -1) return _pointers.TryGetValue(pointerId, out var data) && data.PointerEnter != null;
        foreach (var data in _pointers.Values)
            if (data.PointerEnter != null) return true;
        return false;
    }

    public void Process()
    {
        _seen.Clear();
        // Finger 0 counts as present even in the frame it ends, so ProcessHover takes over only in
        // a later frame.
        bool mouseFingerDown = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            _seen.Add(touch.FingerId);
            if (touch.FingerId == MouseFinger) mouseFingerDown = true;
            ProcessTouch(touch);
        }
        if (!mouseFingerDown) ProcessHover();
        ProcessMouseButton(RightButtonId, 1, PointerButton.Right);
        ProcessMouseButton(MiddleButtonId, 2, PointerButton.Middle);
        ForgetVanishedTouches();
    }

    /// <summary>Ends every press and hover, as when the event system is switched off.</summary>
    public void ReleaseAll()
    {
        foreach (var data in _pointers.Values)
        {
            // A null target means no click and no drop, but pointer-up and end-drag are still
            // sent.
            if (data.PointerPress != null || data.Dragging) Release(data, null);
            ExitAndEnter(data, null);
        }
        _pointers.Clear();
    }

    private void ProcessTouch(Touch touch)
    {
        var data = Data(touch.FingerId, PointerButton.Left);
        data.Position = touch.Position;
        data.Delta = touch.DeltaPosition;
        // Only finger 0 carries the wheel, so a second finger does not scroll again.
        data.ScrollDelta = touch.FingerId == MouseFinger ? Input.MouseScrollDelta : Vector2.Zero;
        var over = Raycast(data);

        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (pressed) Press(data, over);
        if (released)
        {
            // Releasing before the hover changes lets pointer-up and click arrive before any exit
            // event.
            Release(data, over);
            if (touch.FingerId == MouseFinger) ExitAndEnter(data, over);
            else
            {
                ExitAndEnter(data, null);
                _pointers.Remove(touch.FingerId);
            }
            return;
        }
        ExitAndEnter(data, over);
        Drag(data);
        Scroll(data, over);
    }

    private void ProcessHover()
    {
        // Must be read before Data adds the entry. A new entry's position is (0, 0), so a mouse
        // first seen at (400, 300) would otherwise report a jump of that size.
        bool known = _pointers.ContainsKey(MouseFinger);
        var data = Data(MouseFinger, PointerButton.Left);
        var position = Input.MousePosition;
        var mouse = new Vector2(position.X, position.Y);
        data.Delta = known ? mouse - data.Position : Vector2.Zero;
        data.Position = mouse;
        data.ScrollDelta = Input.MouseScrollDelta;
        var over = Raycast(data);
        ExitAndEnter(data, over);
        Scroll(data, over);
    }

    private void ProcessMouseButton(int pointerId, int button, PointerButton which)
    {
        bool pressed = Input.GetMouseButtonDown(button);
        bool released = Input.GetMouseButtonUp(button);
        // Without an entry there is no press to continue, so an idle button costs no raycast.
        if (!pressed && !_pointers.ContainsKey(pointerId)) return;

        var data = Data(pointerId, which);
        var position = Input.MousePosition;
        var mouse = new Vector2(position.X, position.Y);
        data.Delta = pressed ? Vector2.Zero : mouse - data.Position;
        data.Position = mouse;
        var over = Raycast(data);
        // Hovering belongs to the left button's pointer; these pointers only press, click and drag.
        data.PointerEnter = over;
        if (pressed) Press(data, over);
        if (released)
        {
            Release(data, over);
            _pointers.Remove(pointerId);
            return;
        }
        Drag(data);
    }

    private void ForgetVanishedTouches()
    {
        _gone.Clear();
        // Ids are gathered first, so events are sent and entries removed only after the key
        // enumeration ends. Finger 0 and the negative button ids are excluded, as they have no
        // need of a touch.
        foreach (var id in _pointers.Keys)
            if (id > MouseFinger && !_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var data = _pointers[id];
            Release(data, null);
            ExitAndEnter(data, null);
            _pointers.Remove(id);
        }
    }

    private PointerEventData Data(int pointerId, PointerButton button)
    {
        if (!_pointers.TryGetValue(pointerId, out var data))
        {
            data = new PointerEventData(_system) { PointerId = pointerId, Button = button };
            _pointers.Add(pointerId, data);
        }
        // Clears Used, so a mark set by a handler in an earlier frame does not carry over.
        data.Reset();
        return data;
    }

    private SceneObject? Raycast(PointerEventData data)
    {
        var hit = _system.FirstHit(data);
        data.PointerCurrentRaycast = hit;
        return hit.SceneObject;
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        // With zero movement, the Drag call that follows in the same frame returns at once.
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Runs before the pointer-down event, so a handler that selects its object there is not
        // deselected again by this press.
        DeselectIfSelectionChanged(over, data);
        if (data.Button == PointerButton.Left) ExitAndEnter(data, over);

        // An object that handles only clicks still becomes the pressed object. Without the
        // fallback, Release would have nothing to match and no click would be sent.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        // Must precede the PointerPress assignment, which overwrites LastPress. Pressing A and
        // releasing leaves LastPress at A; pressing A again 0.2 s later gives a count of 2, while
        // 0.4 s later gives 1.
        bool repeated = pressed != null && pressed == data.LastPress && now - data.ClickTime < MultiClickSeconds;
        data.ClickCount = repeated ? data.ClickCount + 1 : 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;

        // Searched separately from the press, so the drag may belong to a parent of the pressed
        // object; Drag then takes the press away from that object.
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to resolve to the same handler as the press. Any child of that
        // handler will do, since the search climbs the parents.
        if (data.EligibleForClick && data.PointerPress != null && data.PointerPress == clickHandler)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        // Drop goes out before end-drag, while PointerDrag and PointerPress are still set, so the
        // receiver can see what was dragged.
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void Drag(PointerEventData data)
    {
        // A pointer that stands still sends no drag events, even in the middle of a drag.
        if (!data.IsPointerMoving() || data.PointerDrag == null) return;
        if (!data.Dragging && PastThreshold(data))
        {
            // Sent before Dragging is set, so a begin-drag handler still reads it as false.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        // The drag now belongs to another object than the press: the pressed one is released without a click.
        if (data.PointerPress != data.PointerDrag)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    private bool PastThreshold(PointerEventData data)
    {
        if (!data.UseDragThreshold) return true;
        float threshold = _system.PixelDragThreshold;
        // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 36 + 64
        // = 100 and starts the drag.
        return (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold;
    }

    private static void Scroll(PointerEventData data, SceneObject? over)
    {
        if (data.IsScrolling()) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.ScrollHandler);
    }

    private void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        // A press inside the selected object climbs to that object and keeps the selection; a
        // press on empty space clears it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != _system.CurrentSelectedObject) _system.SetSelectedObject(null, data);
    }

    /// <summary>
    /// Moves the hover to <paramref name="target"/>: objects left behind (up to the common ancestor) get exit events,
    /// innermost first; objects newly under the pointer get enter events, innermost first.
    /// </summary>
    private static void ExitAndEnter(PointerEventData data, SceneObject? target)
    {
        // Covers leaving everything and entering from nothing. Exits go only to objects listed in
        // Hovered, so the right and middle pointers, which never fill that list, send none here.
        if (target == null || data.PointerEnter == null)
        {
            if (data.PointerEnter != null)
                for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
                    if (data.Hovered.Remove(t.SceneObject)) ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
            foreach (var left in data.Hovered.ToArray()) // moved elsewhere in the hierarchy meanwhile
                ExecuteEvents.Execute(left, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == target) return;

        // The common ancestor and everything above it stay hovered and get no event. Moving from C
        // to D, both children of B, exits C and enters D only.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        }
        data.PointerEnter = target;
        // Keeps the list innermost first: with [B, A] hovered, entering E inside D inside B
        // inserts at 0 and then 1, giving [E, D, B, A].
        int innermost = 0;
        for (var t = target.Transform; t != null && t != common; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Insert(innermost++, t.SceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null) return null;
        // Climbing from a in the outer loop makes the first match the nearest shared ancestor,
        // which may be a or b itself. Separate trees give null, so the callers' loops run up to
        // the root.
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta;
        return null;
    }
}
