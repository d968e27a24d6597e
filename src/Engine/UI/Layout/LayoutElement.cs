/*
 * Holds layout sizes set by hand and offers them to the layout pass through ILayoutElement; while
 * active, setting a value queues a rebuild of the enclosing layout group, as does switching the
 * component on or off.
 */
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>Overrides the layout sizes of its object (negative values leave a size to the other elements) or takes it out of layout.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Beats the default 0 of a LayoutGroup on the same object, so a MinWidth of 50 here overrides
    /// the group's computed one.
    /// </summary>
    private int _layoutPriority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => _minWidth; set { _minWidth = value; SetDirty(); } }
    public float MinHeight { get => _minHeight; set { _minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { _preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { _preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { _flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { _flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => _layoutPriority; set { _layoutPriority = value; SetDirty(); } }

    /// <summary>
    /// Nothing to compute, since the sizes are stored values.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        // Values set while inactive are only stored; OnEnable queues the rebuild that applies
        // them.
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        // Bypasses SetDirty so that its IsActive check cannot suppress this rebuild.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        base.OnDisable();
    }

    internal override void RunAwake()
    {
        // SetDirty casts Transform to RectTransform, which would throw on a plain one.
        if (SceneObject.Transform is not RectTransform) SceneObject.AddComponent<RectTransform>();
        base.RunAwake();
    }
}
