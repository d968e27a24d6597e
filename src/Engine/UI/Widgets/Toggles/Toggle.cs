/*
 * Keeps an on/off state, shows it through a graphic's alpha and coordinates it with an optional
 * group. Clicks and submits go through Flip, which checks that the toggle is usable, and then
 * through Set, where the group may refuse a switch-off or turn the others off. The toggle belongs
 * to its group's list only while enabled: OnEnable registers it and OnDisable removes it.
 */
using scenelib.Events;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// An on/off switch: a click or submit flips <see cref="IsOn"/>, its <see cref="Graphic"/> (the check mark) shows
/// while on, and <see cref="OnValueChanged"/> reports each change. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition
    {
        None,
        Fade,
    }

    public class ToggleEvent : EngineEvent<bool>
    {
    }

    private bool _isOn;
    private ToggleGroup? _group;
    private ToggleEvent _onValueChanged = new();
    private Graphic? _graphic;

    public ToggleTransition ToggleMode { get; set; } = ToggleTransition.Fade;

    /// <summary>The graphic shown while on (the check mark).</summary>
    public Graphic? Graphic
    {
        get => _graphic == null ? null : _graphic;
        set { _graphic = value; ShowValue(instant: true); }
    }

    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ToggleGroup? Group
    {
        get => _group == null ? null : _group;
        // Leaves the old group before joining the new one. An inactive toggle only stores the
        // group and is registered by OnEnable later. Registration comes before the notification,
        // which throws for a toggle that isn't in the list.
        set
        {
            if (ReferenceEquals(_group, value)) return;
            var old = Group;
            if (old != null) old.UnregisterToggle(this);
            _group = value;
            if (value != null && IsActive())
            {
                value.RegisterToggle(this);
                if (_isOn) value.NotifyToggleOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected override void OnEnable()
    {
        base.OnEnable();
        var group = Group;
        if (group != null)
        {
            group.RegisterToggle(this);
            // A toggle enabled while on wins over others already on, which go off without raising
            // their events.
            if (_isOn) group.NotifyToggleOn(this, sendCallback: false);
        }
        ShowValue(instant: true);
    }

    protected override void OnDisable()
    {
        var group = Group;
        if (group != null) group.UnregisterToggle(this);
        base.OnDisable();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _onValueChanged = new ToggleEvent();
    }

    private void Flip()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        var group = Group;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && group != null && group.IsActive() && !group.AllowSwitchOff && !group.AnyOtherTogglesOn(this)) return;
        // Must be stored before the group is notified. When B turns on while A is on, the group
        // calls A's Set with false, and A may go off only because it finds B already on. A's event
        // therefore comes before B's.
        _isOn = value;
        if (value && group != null && group.IsActive()) group.NotifyToggleOn(this, sendCallback);
        ShowValue(instant: ToggleMode == ToggleTransition.None);
        if (sendCallback) _onValueChanged.Invoke(_isOn);
    }

    private void ShowValue(bool instant)
    {
        var graphic = Graphic;
        if (graphic == null) return;
        // Only the alpha changes, to 1 or 0; a duration of 0 applies it without a fade.
        graphic.CrossFadeAlpha(_isOn ? 1 : 0, instant ? 0 : 0.1f, true);
    }
}
