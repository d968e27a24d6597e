using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off. Unless <see cref="AllowSwitchOff"/> is set,
/// the one that is on cannot be turned off by itself, and the first toggle is turned on when the group starts with none.
/// </summary>
public class ToggleGroup : UIBehaviour
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle \"{toggle.Name}\" is not part of the group \"{Name}\".", nameof(toggle));
        foreach (var other in _toggles.ToArray())
        {
            if (other == toggle || !other.IsOn) continue;
            if (sendCallback) other.IsOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(static t => t.IsOn);

    internal bool AnyOtherTogglesOn(Toggle toggle) => _toggles.Exists(t => t != toggle && t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(static t => t.IsOn).ToArray();

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (sendCallback) t.IsOn = false;
                else t.SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = allow; }
    }

    /// <summary>One toggle on unless switching off is allowed; never more than one.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
        var on = _toggles.FindAll(static t => t.IsOn);
        for (int i = 1; i < on.Count; i++) on[i].SetIsOnWithoutNotify(false);
    }

    protected override void Start() => EnsureValidState();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _toggles = new List<Toggle>();
    }
}
