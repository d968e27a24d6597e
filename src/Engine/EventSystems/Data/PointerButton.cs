namespace scenelib.EventSystems;

/// <summary>Which button a pointer is; every touch is the left button.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
