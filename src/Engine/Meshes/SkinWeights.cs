namespace scenelib;

/// <summary>How many bones may move each vertex of a skinned mesh.</summary>
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
    Unlimited = 255,
}
