namespace scenelib.UI;

/// <summary>
/// Sizes a layout asks of an element. A negative value means "no opinion"; when several elements on one object answer,
/// the one with the highest <see cref="LayoutPriority"/> wins, and among equals the largest value.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
