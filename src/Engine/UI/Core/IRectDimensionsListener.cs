namespace scenelib;

/// <summary>A component told by its rect transform when the rectangle's size or the transform's parent changes.</summary>
internal interface IRectDimensionsListener
{
    void OnRectTransformDimensionsChange();
    void OnTransformParentChanged();
}
