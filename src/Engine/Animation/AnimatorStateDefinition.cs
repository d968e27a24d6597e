namespace scenelib;

/// <summary>A state of a controller layer: the clip it plays, its speed, and the transitions out of it.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip? Clip, IReadOnlyList<AnimatorTransition> Transitions, float Speed = 1f)
{
    /// <summary>Whether the state repeats its clip (the clip's own loop setting).</summary>
    public bool Loop => Clip?.Loop ?? false;

    public float Length => Clip?.Length ?? 0f;
}
