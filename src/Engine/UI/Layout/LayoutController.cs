using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Base of the components that drive rect transforms during layout (groups and fitters): it makes sure its object has a
/// rect transform and asks for a layout rebuild whenever it is switched on or off or its rectangle changes.
/// </summary>
public abstract class LayoutController : UIBehaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    protected void SetDirty()
    {
        if (!IsActive() || CanvasUpdateRegistry.IsRebuildingLayout) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetDirty();
    }

    protected override void OnDisable()
    {
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    internal override void RunAwake()
    {
        if (SceneObject.Transform is not scenelib.RectTransform) SceneObject.AddComponent<RectTransform>();
        base.RunAwake();
    }
}
