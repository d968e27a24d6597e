namespace scenelib.UI;

/// <summary>Something rebuilt by the canvas update: a layout, a graphic's mesh, a scroll view's bounds.</summary>
public interface ICanvasElement
{
    Transform Transform { get; }

    void Rebuild(CanvasUpdate executing);

    void LayoutComplete();

    void GraphicUpdateComplete();

    bool IsDestroyed();
}
