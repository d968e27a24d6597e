/*
 * Keeps a raw value and a size, both 0 to 1, and shows them by setting the handle's anchors along
 * one axis of its parent. Track presses, handle drags and direction keys each work out a new value
 * and assign Value, which leads to Set: clamp, compare, redraw, then raise the event.
 * SetValueWithoutNotify takes the same path without the event, so a ScrollRect can push its
 * position here without being called back. Reversed directions are mirrored both when input is
 * read and when the handle is placed.
 */
using System.Numerics;
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// A handle that slides along its parent's rectangle: <see cref="Value"/> 0..1 is its place, <see cref="Size"/> 0..1 its
/// share of the track. Dragging the handle moves it; a press on the track beside it pages one handle size that way.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    /// <summary>Raised with the new value when it changes.</summary>
    public class ScrollEvent : EngineEvent<float>
    {
    }

    private RectTransform? _handleRect;
    private Direction _direction;
    /// <summary>
    /// Clamped but not snapped; the Value getter does the snapping, so small moves can add up here
    /// between two steps.
    /// </summary>
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    private ScrollEvent _onValueChanged = new();
    /// <summary>
    /// From the handle's centre to the pointer when the drag began, so the handle doesn't jump
    /// under the pointer. It is zero when the drag began off the handle.
    /// </summary>
    private Vector2 _dragOffset;

    /// <summary>The handle; its parent's rectangle is the track.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect == null ? null : _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public Direction ScrollDirection
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float Value
    {
        // With 5 steps a raw 0.3 becomes round(0.3 * 4) / 4 = 0.25. One step or none leaves the
        // value continuous and avoids dividing by zero.
        get => _numberOfSteps > 1 ? MathF.Round(_value * (_numberOfSteps - 1)) / (_numberOfSteps - 1) : _value;
        set => Set(value, sendCallback: true);
    }

    public float Size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); }
    }

    /// <summary>More than 1 snaps the value to that many evenly spaced places.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set { _numberOfSteps = Math.Max(0, value); Set(_value, sendCallback: true); }
    }

    public ScrollEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!Usable(eventData) || _handleRect == null) return;
        // A press on the handle itself pages nothing, leaving it to the drag.
        if (ScreenPoints.Contains(_handleRect, eventData.Position)) return;
        // A press on the track pages towards the pointer.
        if (!ScreenPoints.ToLocal(_handleRect, eventData.Position, out var local)) return;
        // Both points are in the handle's own space, so its centre divides the two paging
        // directions.
        float towards = Axis(local) < Axis(_handleRect.Rect.Center) ? -1 : 1;
        if (Reversed) towards = -towards;
        // With size 0.2 and value 0.5, a press on the lower side gives 0.3. A zero size pages by
        // 0.1, as otherwise the press would move nothing.
        Value = _value + towards * (_size > 0 ? _size : 0.1f);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Cleared before the checks so that an earlier drag's offset can't carry over.
        _dragOffset = Vector2.Zero;
        if (!Usable(eventData) || _handleRect == null) return;
        if (ScreenPoints.ToLocal(_handleRect, eventData.Position, out var local) && _handleRect.Rect.Contains(local))
            _dragOffset = local - _handleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Usable(eventData) || _handleRect == null || _handleRect.Parent is not RectTransform track) return;
        if (!ScreenPoints.ToLocal(track, eventData.Position, out var local)) return;
        var r = track.Rect;
        float length = Axis(r.Size);
        float handle = length * _size;
        float room = length - handle;
        // A handle as long as the track has nowhere to go, and the division below would be by
        // zero.
        if (room <= 0) return;
        // On a track from 0 to 100 with size 0.2, the handle is 20 long and has 80 of room. A
        // pointer at 30 with no offset gives (30 - 10) / 80 = 0.25, or 0.75 when reversed. Set
        // clamps results beyond the ends.
        float position = (Axis(local) - Axis(_dragOffset) - Axis(r.Min) - handle / 2) / room;
        Value = Reversed ? 1 - position : position;
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        bool horizontal = Horizontal;
        float step = _numberOfSteps > 1 ? 1f / (_numberOfSteps - 1) : 0.1f;
        // Only keys along the bar's axis change the value, even at its ends; the others get 0 and
        // go to the base class to move the selection.
        float sign = eventData.MoveDir switch
        {
            MoveDirection.Left when horizontal => -1,
            MoveDirection.Right when horizontal => 1,
            MoveDirection.Down when !horizontal => -1,
            MoveDirection.Up when !horizontal => 1,
            _ => 0,
        };
        if (sign == 0) { base.OnMove(eventData); return; }
        Value = _value + (Reversed ? -sign : sign) * step;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _onValueChanged = new ScrollEvent();
    }

    private bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private float Axis(Vector2 v) => Horizontal ? v.X : v.Y;

    private bool Usable(PointerEventData eventData) => eventData.Button == PointerButton.Left && IsActive() && IsInteractable();

    private void Set(float value, bool sendCallback)
    {
        float before = Value;
        _value = Math.Clamp(value, 0f, 1f);
        // Compares snapped values: a move within one step is stored in the raw value but neither
        // redraws nor raises the event.
        if (Value == before) return;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(Value);
    }

    private void UpdateVisuals()
    {
        var handle = HandleRect;
        if (handle == null) return;
        // Value 0.25 with size 0.2 starts at 0.2 and spans 0.2 to 0.4; reversed it starts at 1 -
        // 0.2 - 0.2 = 0.6. The anchors across the bar are left alone.
        float start = Value * (1 - _size);
        if (Reversed) start = 1 - _size - start;
        var min = handle.AnchorMin;
        var max = handle.AnchorMax;
        if (Horizontal) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }
}
