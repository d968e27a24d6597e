namespace scenelib;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes on either side of it.</summary>
[Serializable]
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
