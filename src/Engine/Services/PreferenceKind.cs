namespace scenelib;

/// <summary>The kind a preference was stored with; each has its own tag in the file.</summary>
public enum PreferenceKind
{
    String,
    Int,
    UInt,
    Bool,
    Float,
    Long,
    Double,
    Bytes,
    Rect,
    Vector3,
}
