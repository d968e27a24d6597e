/*
 * Pointer and selection handlers record three flags, which CurrentSelectionState ranks together
 * with interactability into a single state. DoStateTransition then shows that state as a tint or a
 * sprite: handlers let it fade, while property changes and enabling apply it at once. OnEnable
 * adds the object to the shared registry and OnDisable removes it, and FindSelectable searches
 * that registry when a direction key asks for a neighbour. OnDisable also resets the flags and
 * takes the shown state off the graphic, so each enabling starts afresh.
 */
using System.Numerics;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Base of the widgets a user can point at, press and select. It tracks hover, press and selection, shows the state by
/// tinting its target graphic or swapping its image's sprite, and moves the selection to the nearest selectable when a
/// direction key is pressed. It is interactable only while it and every canvas group above it allow interaction.
/// </summary>
public class Selectable : UIBehaviour,
    IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How a selectable shows its state.</summary>
    public enum Transition
    {
        None,
        ColorTint,
        SpriteSwap,
    }

    private bool _interactable = true;
    private Transition _transition = Transition.ColorTint;
    private ColorBlock _colors = ColorBlock.DefaultColorBlock;
    private SpriteState _spriteState;
    private Graphic? _targetGraphic;
    private Navigation _navigation = Navigation.DefaultNavigation;
    /// <summary>
    /// Cached answer of CanvasGroup.InteractableAt, refreshed on enabling, on a group change and on
    /// a new parent, so IsInteractable doesn't have to ask each time.
    /// </summary>
    private bool _groupsAllowInteraction = true;

    /// <summary>
    /// Holds the selectables between their OnEnable and OnDisable, so enabling or disabling one
    /// while looping over this changes the list being read.
    /// </summary>
    public static IReadOnlyList<Selectable> AllSelectables => SelectableRegistry.Current.Selectables;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            var es = EventSystem.Current;
            // Something that can't be used shouldn't stay selected. The field is already set here,
            // so any deselect handling this starts sees the Disabled state.
            if (!value && es != null && es.CurrentSelectedObject == SceneObject) es.SetSelectedObject(null);
            OnSetProperty();
        }
    }

    public Transition TransitionMode
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            // Must come before the assignment, because the old mode decides whether a tint or a
            // sprite is undone.
            ClearShownState();
            _transition = value;
            OnSetProperty();
        }
    }

    /// <summary>
    /// A struct is returned by value, so to change one colour, copy the block, edit the copy and
    /// assign it back.
    /// </summary>
    public ColorBlock Colors
    {
        get => _colors;
        set { if (_colors == value) return; _colors = value; OnSetProperty(); }
    }

    public SpriteState SpriteState
    {
        get => _spriteState;
        set { if (_spriteState == value) return; _spriteState = value; OnSetProperty(); }
    }

    /// <summary>The graphic that shows the state; by default the first graphic on the object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic == null ? null : _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            // Cleans the outgoing graphic while the field still points to it; otherwise it would
            // keep the last tint or sprite.
            ClearShownState();
            _targetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image (the one sprite swaps act on).</summary>
    public Image? Image
    {
        // Null also when the target is a graphic of another kind.
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    public Navigation Navigation
    {
        get => _navigation;
        set => _navigation = value;
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>
    /// The first match wins: a selected widget under the pointer shows Selected, not Highlighted,
    /// and a held one stays Pressed even after the pointer leaves it.
    /// </summary>
    protected SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual bool IsInteractable() => _groupsAllowInteraction && _interactable;

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        if (es == null || es.AlreadySelecting) return;
        es.SetSelectedObject(SceneObject);
    }

    /// <summary>
    /// In Explicit mode the named neighbour is the whole answer, even when null, with no search to
    /// fall back on.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() =>
        _navigation.NavigationMode == Navigation.Mode.Explicit ? _navigation.SelectOnLeft
        : Allows(Navigation.Mode.Horizontal) ? FindSelectable(-Vector2.UnitX) : null;

    public virtual Selectable? FindSelectableOnRight() =>
        _navigation.NavigationMode == Navigation.Mode.Explicit ? _navigation.SelectOnRight
        : Allows(Navigation.Mode.Horizontal) ? FindSelectable(Vector2.UnitX) : null;

    /// <summary>
    /// Up is positive y, as the screen space used by the search grows upwards.
    /// </summary>
    public virtual Selectable? FindSelectableOnUp() =>
        _navigation.NavigationMode == Navigation.Mode.Explicit ? _navigation.SelectOnUp
        : Allows(Navigation.Mode.Vertical) ? FindSelectable(Vector2.UnitY) : null;

    public virtual Selectable? FindSelectableOnDown() =>
        _navigation.NavigationMode == Navigation.Mode.Explicit ? _navigation.SelectOnDown
        : Allows(Navigation.Mode.Vertical) ? FindSelectable(-Vector2.UnitY) : null;

    /// <summary>
    /// The interactable, navigable selectable whose centre lies most nearly in <paramref name="direction"/> (screen
    /// space) and closest: the largest cosine over distance.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        // A zero direction becomes NaN here; every score comparison then fails and the result is
        // null.
        direction = Vector2.Normalize(direction);
        var from = ScreenCentre(this);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var other in AllSelectables)
        {
            if (other == this || other == null || !other.IsInteractable() || other._navigation.NavigationMode == Navigation.Mode.None)
                continue;
            var offset = ScreenCentre(other) - from;
            float along = Vector2.Dot(direction, offset);
            // Drops what lies behind or exactly sideways, and also a centre equal to this one,
            // whose zero length would break the division below.
            if (along <= 0) continue;
            // Cosine over distance, without a square root. Going right, an offset of (10, 0)
            // scores 10 / 100 = 0.1 and (4, 4) scores 4 / 32 = 0.125, so a near diagonal beats a
            // far straight one. On a tie the earlier entry stays.
            float score = along / offset.LengthSquared();
            if (score > bestScore) { bestScore = score; best = other; }
        }
        return best;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The selection moves by handing the target to the event data; with no target it stays
        // put. An explicitly named neighbour hasn't passed through the search, so its activity is
        // checked here.
        if (target != null && target.IsActive()) eventData.SelectedObject = target.SceneObject;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsInteractable() && _navigation.NavigationMode != Navigation.Mode.None)
            eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        // Recorded even when not interactable: the state stays Disabled, but turns to Pressed if
        // interaction is allowed while the button is still held.
        IsPointerDown = true;
        EvaluateAndTransition();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        EvaluateAndTransition();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransition();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransition();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransition();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransition();
    }

    protected override void Awake()
    {
        // Fills in only a missing target, so a graphic assigned earlier is kept.
        if (_targetGraphic == null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SelectableRegistry.Current.Selectables.Add(this);
        _groupsAllowInteraction = CanvasGroup.InteractableAt(Transform);
        var es = EventSystem.Current;
        // The object may have become the selection before it was enabled, so the flag is read from
        // the event system instead of waiting for OnSelect.
        HasSelection = es != null && es.CurrentSelectedObject == SceneObject;
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected override void OnDisable()
    {
        SelectableRegistry.Current.Selectables.Remove(this);
        // The matching exit, release or deselect may not arrive while disabled, and a flag left
        // set would show a stale state on the next enabling.
        IsPointerInside = IsPointerDown = HasSelection = false;
        ClearShownState();
        base.OnDisable();
    }

    protected internal override void OnCanvasGroupChanged() => RefreshGroups();

    protected override void OnTransformParentChanged() => RefreshGroups();

    /// <summary>Shows <paramref name="state"/> through the transition; <paramref name="instant"/> skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Nothing is visible on an inactive object; OnEnable applies the current state later.
        if (!SceneObject.ActiveInHierarchy) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var graphic = TargetGraphic;
                if (graphic == null) return;
                var color = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Selected => _colors.SelectedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                graphic.CrossFadeColor(color * _colors.ColorMultiplier, instant ? 0 : _colors.FadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                var image = Image;
                if (image == null) return;
                // Normal yields null, which removes the override instead of setting a sprite.
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.HighlightedSprite,
                    SelectionState.Pressed => _spriteState.PressedSprite,
                    SelectionState.Selected => _spriteState.SelectedSprite,
                    SelectionState.Disabled => _spriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Shows the current state, fading.</summary>
    protected void EvaluateAndTransition()
    {
        if (!IsActive()) return;
        DoStateTransition(CurrentSelectionState, instant: false);
    }

    private void OnSetProperty()
    {
        // Changes made while inactive need no redraw, since OnEnable shows the state from the
        // current properties.
        if (IsActive()) DoStateTransition(CurrentSelectionState, instant: true);
    }

    private void RefreshGroups()
    {
        bool allow = CanvasGroup.InteractableAt(Transform);
        // Redraws only when the answer flips, because a group change or new parent often leaves it
        // the same.
        if (allow == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allow;
        OnSetProperty();
    }

    /// <summary>Takes the shown state off the target: no tint, no swapped sprite.</summary>
    private void ClearShownState()
    {
        var graphic = TargetGraphic;
        if (graphic == null) return;
        // Zero duration drops the tint at once, to white and not to NormalColor. With
        // Transition.None there is nothing to undo.
        if (_transition == Transition.ColorTint) graphic.CrossFadeColor(Color.White, 0, true, true);
        else if (_transition == Transition.SpriteSwap && graphic is Image image) image.OverrideSprite = null;
    }

    /// <summary>
    /// Modes work as bits: Automatic (3) contains Horizontal (1) and Vertical (2), so it passes for
    /// both axes, while None (0) and Explicit (4) pass for neither.
    /// </summary>
    private bool Allows(Navigation.Mode axis) => (_navigation.NavigationMode & axis) != 0;

    /// <summary>
    /// Uses the middle of the rectangle, so an off-centre pivot doesn't skew the search. Without a
    /// rect transform the world position's x and y stand in.
    /// </summary>
    private static Vector2 ScreenCentre(Selectable s) =>
        s.Transform is RectTransform rt ? ScreenPoints.ToScreen(rt, rt.Rect.Center) : new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
}
