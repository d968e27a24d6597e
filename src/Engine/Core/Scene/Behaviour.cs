namespace scenelib;

/// <summary>A component that can be switched on and off.</summary>
public class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive && !DestroyScheduled && SceneObject.ActiveInHierarchy) OnEnabledInHierarchyChanged(value);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsAlive && SceneObject.ActiveInHierarchy;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (_enabled) OnEnabledInHierarchyChanged(active);
    }

    /// <summary>Runs when the behaviour starts or stops being both enabled and active in the hierarchy.</summary>
    internal virtual void OnEnabledInHierarchyChanged(bool enabledNow) { }
}
