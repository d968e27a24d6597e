/*
 * Sizes one rectangle from the answers of its own layout elements, one axis per call; as a self
 * controller it runs before a layout group on the same object, so the group places its children in
 * the settled size.
 */
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>Sizes its own rect transform to the min or preferred size its layout elements report.</summary>
public class ContentSizeFitter : LayoutController, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode HorizontalFit { get => _horizontalFit; set { if (_horizontalFit == value) return; _horizontalFit = value; SetDirty(); } }
    public FitMode VerticalFit { get => _verticalFit; set { if (_verticalFit == value) return; _verticalFit = value; SetDirty(); } }

    public virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = RectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // Anchors stay put and the span they cover is subtracted: parent 200 wide, anchors 0 to 1,
        // size 150 gives SizeDelta.X -50.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
