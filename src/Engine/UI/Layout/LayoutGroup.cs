using System.Numerics;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Base of the components that place their children: collects the active children that take part in layout, answers
/// the layout sizes it computed for itself, and sets a child's position and size along one axis.
/// </summary>
public abstract class LayoutGroup : LayoutController, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectOffset Padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); }
    }

    protected List<RectTransform> RectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var rt = RectTransform;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            if (Ignored(child)) continue;
            _rectChildren.Add(child);
        }
    }

    private static bool Ignored(RectTransform child)
    {
        var components = child.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i] is not Behaviour { IsActiveAndEnabled: false }) return true;
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>Where the children start on an axis, given the room they need: padding plus the alignment's share of the surplus.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Anchors the child at the top left and places it <paramref name="position"/> from that corner (down for y).</summary>
    protected void SetChildAlongAxis(RectTransform child, int axis, float position, float? size = null)
    {
        if (child == null) return;
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var delta = child.SizeDelta;
        float s = size ?? (axis == 0 ? delta.X : delta.Y);
        if (size.HasValue) child.SizeDelta = axis == 0 ? delta with { X = s } : delta with { Y = s };
        var p = child.AnchoredPosition;
        child.AnchoredPosition = axis == 0 ? p with { X = position + s * child.Pivot.X } : p with { Y = -position - s * (1 - child.Pivot.Y) };
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _rectChildren = new List<RectTransform>();
        _padding = new RectOffset(_padding.Left, _padding.Right, _padding.Top, _padding.Bottom);
    }
}
