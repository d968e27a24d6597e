using System.Numerics;

namespace scenelib;

/// <summary>One finger on the screen during one frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
