namespace scenelib.UI;

/// <summary>Something that sets rect transforms during layout: first all widths, then all heights.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
