namespace scenelib;

/// <summary>
/// Fades, and switches interaction and hits on or off for, everything below its object. Groups multiply down the
/// hierarchy unless one ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (_alpha == clamped) return;
            _alpha = clamped;
            NotifyBelow();
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; NotifyBelow(); }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; NotifyBelow(); }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; NotifyBelow(); }
    }

    /// <summary>The product of the enabled groups' alphas on <paramref name="transform"/> and above it.</summary>
    public static float AlphaAt(Transform transform)
    {
        float alpha = 1;
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g._alpha;
            if (g._ignoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>Whether the groups on and above <paramref name="transform"/> let its elements be used.</summary>
    public static bool InteractableAt(Transform transform) => AllGroups(transform, static g => g._interactable);

    /// <summary>Whether the groups on and above <paramref name="transform"/> let its elements receive hits.</summary>
    public static bool BlocksRaycastsAt(Transform transform) => AllGroups(transform, static g => g._blocksRaycasts);

    private static bool AllGroups(Transform transform, Func<CanvasGroup, bool> allows)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            if (!allows(g)) return false;
            if (g._ignoreParentGroups) break;
        }
        return true;
    }

    internal override void OnEnabledInHierarchyChanged(bool enabledNow) => NotifyBelow();

    // The UI components below learn of the change so that, for example, selectables can update their state.
    private void NotifyBelow()
    {
        if (!IsAlive) return;
        Notify(Transform);
    }

    private static void Notify(Transform t)
    {
        var components = t.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is EventSystems.UIBehaviour ui && ui.IsAlive) ui.OnCanvasGroupChanged();
        for (int i = 0; i < t.ChildCount; i++) Notify(t.GetChild(i));
    }
}
