using System.Numerics;
using scenelib;

/// <summary>A raycast filter for an element with a hole: pointer hits inside the stored rectangle pass through to what lies behind.</summary>
public sealed class ICanvasRaycastFilterTips : ICanvasRaycastFilter
{
    private RectTransform? _hole;

    public void SetRectTransform(RectTransform? trans) => _hole = trans;

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera)
    {
        var hole = _hole;
        if (hole == null) return true;
        return !hole.ScreenPointToLocalPoint(sp, eventCamera, out var local) || !hole.Rect.Contains(local);
    }
}
