namespace scenelib;

/// <summary>What a layer of an animator is playing: the state's hashes, its normalised time (not clamped: 2.5 is half way
/// through the third loop, or past the end of a clip that plays once), length and speed.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, int FullPathHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
