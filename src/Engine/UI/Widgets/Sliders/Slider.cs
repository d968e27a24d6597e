/*
 * Turns pointer and navigation input into a number in a range and shows it by moving anchors.
 * Presses, drags and axis moves all end in Set, which clamps, rounds, stores, redraws and then
 * raises the event. Pointer input first passes through UpdateDrag, which converts a screen
 * position into a share of the track, using the grab offset left by the last press. UpdateVisuals
 * works the other way, from the stored value to the anchors of the fill and the handle.
 */
using System.Numerics;
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> chosen by dragging a handle along a track. The
/// fill rectangle stretches from the start to the value, the handle sits at it (each sized by its parent). A press on
/// the track jumps the value to the pointer; a press on the handle keeps the grab point under the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public class SliderEvent : EngineEvent<float>
    {
    }

    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Direction _direction;
    private float _minValue;
    private float _maxValue = 1;
    private bool _wholeNumbers;
    private float _value;
    private SliderEvent _onValueChanged = new();
    private Vector2 _grabOffset;

    public RectTransform? FillRect
    {
        // Whatever the == operator counts as null comes back as a real null, so callers can test
        // the result in any way.
        get => _fillRect == null ? null : _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect == null ? null : _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public Direction SlideDirection
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        // Set returns early when the value still fits, yet its share of the range has changed, so
        // the redraw is explicit. With value 5, widening 0..10 to 0..20 moves the share from 0.5
        // to 0.25.
        set { _minValue = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, sendCallback: true); UpdateVisuals(); }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as a share of the range: 0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. Otherwise 15 in 10..20 gives 0.5.
        get => _maxValue == _minValue ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    /// <summary>
    /// The offset is cleared before UpdateDrag, which subtracts it; a leftover from an earlier grab
    /// would shift the jump. A press 3 units right of the handle's centre stores 3, so later drags
    /// place the centre 3 units left of the pointer.
    /// </summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable(eventData)) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.Zero;
        var handle = HandleRect;
        if (handle != null && ScreenPoints.ToLocal(handle, eventData.Position, out var local) && handle.Rect.Contains(local))
            _grabOffset = local - handle.Rect.Center;
        else
            UpdateDrag(eventData.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (Usable(eventData)) UpdateDrag(eventData.Position);
    }

    /// <summary>
    /// Only moves along the slider's axis change the value; the rest go to the base class. A step
    /// is 1 for whole numbers, otherwise a tenth of the range, so 5 for 0..50. Reversed directions
    /// flip the sign: in RightToLeft, a left move raises the value.
    /// </summary>
    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) { base.OnMove(eventData); return; }
        bool horizontal = Horizontal;
        float sign = eventData.MoveDir switch
        {
            MoveDirection.Left when horizontal => -1,
            MoveDirection.Right when horizontal => 1,
            MoveDirection.Down when !horizontal => -1,
            MoveDirection.Up when !horizontal => 1,
            _ => 0,
        };
        if (sign == 0) { base.OnMove(eventData); return; }
        if (Reversed) sign = -sign;
        float step = _wholeNumbers ? 1 : (_maxValue - _minValue) * 0.1f;
        Value = Value + sign * step;
    }

    /// <summary>
    /// Brings the stored value into range without raising the event, then redraws even if Set found
    /// nothing to change.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, sendCallback: false);
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        // The clone gets its own event, so its changes don't call listeners through an event
        // shared with its source.
        _onValueChanged = new SliderEvent();
    }

    private bool Horizontal => _direction is Direction.LeftToRight or Direction.RightToLeft;

    private bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    private bool Usable(PointerEventData eventData) => eventData.Button == PointerButton.Left && IsActive() && IsInteractable();

    /// <summary>The track the pointer is measured on: the handle's parent, else the fill's, else the slider itself.</summary>
    private RectTransform Track
    {
        get
        {
            var handle = HandleRect;
            if (handle != null && handle.Parent is RectTransform handleArea) return handleArea;
            var fill = FillRect;
            if (fill != null && fill.Parent is RectTransform fillArea) return fillArea;
            return (RectTransform)Transform;
        }
    }

    /// <summary>
    /// Measures the pointer from the track's minimum corner: 50 along a track 200 long gives 0.25,
    /// or 0.75 when reversed. The value stays as it is if the point can't be converted or the track
    /// has no length, which would otherwise be a divisor of zero.
    /// </summary>
    private void UpdateDrag(Vector2 screen)
    {
        var track = Track;
        if (!ScreenPoints.ToLocal(track, screen, out var local)) return;
        var r = track.Rect;
        float length = Horizontal ? r.Width : r.Height;
        if (length <= 0) return;
        var point = local - _grabOffset - r.Min;
        float t = Math.Clamp((Horizontal ? point.X : point.Y) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float value, bool sendCallback)
    {
        // The bounds are set one at a time and may be crossed for a while; Math.Clamp throws if
        // its minimum exceeds its maximum, so they are sorted first.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        float clamped = Math.Clamp(value, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == _value) return;
        // Stored and drawn before the event, so a listener that reads the slider sees the new
        // value.
        _value = clamped;
        UpdateVisuals();
        if (sendCallback) _onValueChanged.Invoke(clamped);
    }

    /// <summary>
    /// Writes only the anchors on the sliding axis and keeps the other axis as laid out. At 0.3 in
    /// RightToLeft the fill spans 0.7 to 1 and the handle sits at 0.7.
    /// </summary>
    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        var fill = FillRect;
        if (fill != null)
        {
            var (min, max) = (fill.AnchorMin, fill.AnchorMax);
            if (Horizontal)
            {
                if (Reversed) { min.X = 1 - t; max.X = 1; } else { min.X = 0; max.X = t; }
            }
            else
            {
                if (Reversed) { min.Y = 1 - t; max.Y = 1; } else { min.Y = 0; max.Y = t; }
            }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        var handle = HandleRect;
        if (handle != null)
        {
            float at = Reversed ? 1 - t : t;
            var (min, max) = (handle.AnchorMin, handle.AnchorMax);
            if (Horizontal) { min.X = max.X = at; } else { min.Y = max.Y = at; }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }
}
