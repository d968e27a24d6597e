using System.Numerics;
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and by the mouse wheel. At the edges the content stops
/// (<see cref="MovementType.Clamped"/>), stretches and springs back (<see cref="MovementType.Elastic"/>) or goes on
/// (<see cref="MovementType.Unrestricted"/>); after a drag it keeps gliding with <see cref="Inertia"/>, slowing by
/// <see cref="DecelerationRate"/> per second. The content is expected to be a child of the viewport.
/// Only the left button drags.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    public enum ScrollbarVisibility
    {
        /// <summary>Always shown.</summary>
        Permanent,
        /// <summary>Hidden while the content fits along the scrollbar's axis.</summary>
        AutoHide,
        /// <summary>Hidden like <see cref="AutoHide"/>; a view that lays out its viewport also gives it the hidden bar's room.</summary>
        AutoHideAndExpandViewport,
    }

    /// <summary>Raised with the normalized position whenever the content or the bounds moved.</summary>
    public class ScrollRectEvent : EngineEvent<Vector2>
    {
    }

    private RectTransform? _content;
    private RectTransform? _viewport;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    private ScrollRectEvent _onValueChanged = new();
    private EngineAction<float> _setHorizontal;
    private EngineAction<float> _setVertical;

    private ScrollMotion _motion = new();
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Bounds2 _viewBounds;
    private Bounds2 _contentBounds;
    private Bounds2 _previousViewBounds;
    private Bounds2 _previousContentBounds;
    private Vector2 _previousPosition;
    private bool _hasPrevious;

    public ScrollRect()
    {
        _setHorizontal = SetHorizontalNormalizedPosition;
        _setVertical = SetVerticalNormalizedPosition;
    }

    public RectTransform? Content
    {
        get => _content == null ? null : _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll rect's own rectangle when none is set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport == null ? null : _viewport;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement
    {
        get => _motion.Movement;
        set => _motion.Movement = value;
    }

    /// <summary>Seconds the elastic edge takes to spring back.</summary>
    public float Elasticity
    {
        get => _motion.Elasticity;
        set => _motion.Elasticity = value;
    }

    public bool Inertia
    {
        get => _motion.Inertia;
        set => _motion.Inertia = value;
    }

    /// <summary>The share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate
    {
        get => _motion.DecelerationRate;
        set => _motion.DecelerationRate = value;
    }

    public float ScrollSensitivity { get; set; } = 1;

    public ScrollbarVisibility HorizontalScrollbarVisibility { get; set; }

    public ScrollbarVisibility VerticalScrollbarVisibility { get; set; }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar == null ? null : _horizontalScrollbar;
        set => SwapScrollbar(ref _horizontalScrollbar, value, _setHorizontal);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar == null ? null : _verticalScrollbar;
        set => SwapScrollbar(ref _verticalScrollbar, value, _setVertical);
    }

    public ScrollRectEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity
    {
        get => _motion.Velocity;
        set => _motion.Velocity = value;
    }

    public bool Dragging => _dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's, 1 with its right edge at the view's.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the view's, 1 with its top edge at the view's.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    public override bool IsActive() => base.IsActive() && Content != null;

    public void StopMovement() => _motion.Velocity = Vector2.Zero;

    public void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    public void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _motion.Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive()) return;
        UpdateBounds();
        if (!ScreenPoints.ToLocal(ViewRect, eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = Content!.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActive()) return;
        if (!ScreenPoints.ToLocal(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            var view = _viewBounds.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive()) return;
        UpdateBounds();
        // The wheel turned away from the user (positive y) shows what lies above: the content moves down.
        var delta = data.ScrollDelta;
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        MoveWithinEdges(Content!.AnchoredPosition + delta * ScrollSensitivity);
        UpdateBounds();
    }

    /// <summary>Overstretching <paramref name="overStretching"/> past an edge shows as this much, never more than the view size.</summary>
    public static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected override void OnEnable()
    {
        base.OnEnable();
        var h = HorizontalScrollbar;
        if (h != null) h.OnValueChanged.AddListener(_setHorizontal);
        var v = VerticalScrollbar;
        if (v != null) v.OnValueChanged.AddListener(_setVertical);
        _hasPrevious = false;
    }

    protected override void OnDisable()
    {
        var h = HorizontalScrollbar;
        if (h != null) h.OnValueChanged.RemoveListener(_setHorizontal);
        var v = VerticalScrollbar;
        if (v != null) v.OnValueChanged.RemoveListener(_setVertical);
        _dragging = false;
        _motion.Velocity = Vector2.Zero;
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        var content = Content;
        if (content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0) MoveFreely(content, offset, dt);
        if (_dragging) _motion.FollowDrag(content.AnchoredPosition - _previousPosition, dt);
        if (!_hasPrevious || _viewBounds != _previousViewBounds || _contentBounds != _previousContentBounds || content.AnchoredPosition != _previousPosition)
        {
            UpdateScrollbars(offset);
            _onValueChanged.Invoke(NormalizedPosition);
            _previousViewBounds = _viewBounds;
            _previousContentBounds = _contentBounds;
            _previousPosition = content.AnchoredPosition;
            _hasPrevious = true;
            OnContentMoved();
        }
        UpdateScrollbarVisibility();
    }

    /// <summary>
    /// The frame's movement while the finger is off: spring back from an edge (<paramref name="offset"/> is the way
    /// back inside), glide with inertia, or stop.
    /// </summary>
    protected virtual void MoveFreely(RectTransform content, Vector2 offset, float dt)
    {
        if (_dragging) return;
        var position = content.AnchoredPosition;
        if (StepMotion(ref position, offset, dt)) MoveWithinEdges(position);
    }

    /// <summary>One frame of the free movement from <paramref name="position"/>; false when the content is inside the edges and still.</summary>
    protected bool StepMotion(ref Vector2 position, Vector2 offset, float dt) => _motion.Step(ref position, offset, dt);

    /// <summary>Moves the content to <paramref name="position"/>, held inside the edges when they are clamped.</summary>
    protected void MoveWithinEdges(Vector2 position)
    {
        if (Movement == MovementType.Clamped) position += CalculateOffset(position - Content!.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Runs after a frame in which the content, its bounds or the view's moved, once the scrollbars and listeners heard of it.</summary>
    protected virtual void OnContentMoved() { }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _onValueChanged = new ScrollRectEvent();
        _setHorizontal = SetHorizontalNormalizedPosition;
        _setVertical = SetVerticalNormalizedPosition;
        _dragging = false;
        _motion.Velocity = Vector2.Zero;
        _hasPrevious = false;
    }

    /// <summary>Moves the content, along the scrolling axes only.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>The move that brings the content, shifted by <paramref name="delta"/>, back inside the view's edges.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted) return Vector2.Zero;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > _viewBounds.Min.X) offset.X = _viewBounds.Min.X - min.X;
            else if (max.X < _viewBounds.Max.X) offset.X = _viewBounds.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.Max.Y) offset.Y = _viewBounds.Max.Y - max.Y;
            else if (min.Y > _viewBounds.Min.Y) offset.Y = _viewBounds.Min.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The view's rectangle and the content's corners in the view's space, the content widened to the view where smaller.</summary>
    private void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _viewBounds = new Bounds2(r.Min, r.Max);
        var content = Content;
        if (content == null) { _contentBounds = default; return; }
        var toScreen = ScreenPoints.LocalToScreen(content);
        var toView = ScreenPoints.LocalToScreen(view);
        var cr = content.Rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [cr.Min, new(cr.XMin, cr.YMax), cr.Max, new(cr.XMax, cr.YMin)];
        foreach (var corner in corners)
        {
            if (!ScreenPoints.ToLocal(toView, ScreenPoints.ToScreen(toScreen, corner), out var p)) { _contentBounds = _viewBounds; return; }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var excess = _viewBounds.Size - (max - min);
        var pivot = content.Pivot;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        _contentBounds = new Bounds2(min, max);
    }

    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.Size.Axis(axis), viewSize = _viewBounds.Size.Axis(axis);
        float viewMin = _viewBounds.Min.Axis(axis), contentMin = _contentBounds.Min.Axis(axis);
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content;
        if (content == null) return;
        UpdateBounds();
        float hidden = _contentBounds.Size.Axis(axis) - _viewBounds.Size.Axis(axis);
        float wantedMin = _viewBounds.Min.Axis(axis) - value * hidden;
        float shift = wantedMin - _contentBounds.Min.Axis(axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var position = content.AnchoredPosition;
        if (axis == 0) { position.X += shift; _motion.Velocity.X = 0; }
        else { position.Y += shift; _motion.Velocity.Y = 0; }
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var contentSize = _contentBounds.Size;
        var viewSize = _viewBounds.Size;
        var h = HorizontalScrollbar;
        if (h != null)
        {
            h.Size = contentSize.X > 0 ? Math.Clamp((viewSize.X - MathF.Abs(offset.X)) / contentSize.X, 0f, 1f) : 1;
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        var v = VerticalScrollbar;
        if (v != null)
        {
            v.Size = contentSize.Y > 0 ? Math.Clamp((viewSize.Y - MathF.Abs(offset.Y)) / contentSize.Y, 0f, 1f) : 1;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void UpdateScrollbarVisibility()
    {
        var contentSize = _contentBounds.Size;
        var viewSize = _viewBounds.Size;
        var h = HorizontalScrollbar;
        if (HorizontalScrollbarVisibility != ScrollbarVisibility.Permanent && h != null) SetShown(h, contentSize.X > viewSize.X + 0.01f);
        var v = VerticalScrollbar;
        if (VerticalScrollbarVisibility != ScrollbarVisibility.Permanent && v != null) SetShown(v, contentSize.Y > viewSize.Y + 0.01f);
    }

    private static void SetShown(Scrollbar bar, bool shown)
    {
        if (bar.SceneObject.ActiveSelf != shown) bar.SceneObject.SetActive(shown);
    }

    private void SwapScrollbar(ref Scrollbar? field, Scrollbar? value, EngineAction<float> listener)
    {
        bool listening = IsActiveAndEnabled;
        if (listening && field != null) field.OnValueChanged.RemoveListener(listener);
        field = value;
        if (listening && field != null) field.OnValueChanged.AddListener(listener);
    }

    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
