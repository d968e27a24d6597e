using System.Numerics;

namespace scenelib;

/// <summary>A component that can let pointer hits at some screen points pass through its object to what lies behind.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
