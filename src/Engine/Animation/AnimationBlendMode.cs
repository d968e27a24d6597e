namespace scenelib;

/// <summary>How an animation state combines with the others on its layer.</summary>
public enum AnimationBlendMode
{
    Blend = 0,
    Additive = 1,
}
