namespace scenelib;

/// <summary>A value of an animated property at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, float Value);
