using scenelib;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    /// <summary>Plays the named state at <paramref name="speed"/>: from its end when the speed is negative, else from its start.</summary>
    public static void PlayingChangeSpeed(this Animation animation, float speed, string stateName)
    {
        var state = animation[stateName] ?? throw new ArgumentException($"\"{animation.SceneObject.Name}\" has no animation state \"{stateName}\".", nameof(stateName));
        state.Time = speed < 0 ? state.Length : 0;
        state.Speed = speed;
        animation.Play(stateName);
    }

    /// <summary>Whether layer 0 is in the named state and has not reached its end.</summary>
    public static bool IsPlaying(this Animator animator, string stateName)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(stateName) && info.NormalizedTime < 1;
    }

    /// <summary>Whether layer 0 is in the state of that short-name hash and has not reached its end.</summary>
    public static bool IsPlaying(this Animator animator, int stateHash)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.ShortNameHash == stateHash && info.NormalizedTime < 1;
    }

    /// <summary>Whether layer 0 has run past the end of the named state and is not blending away from it.</summary>
    public static bool IsPlayFinished(this Animator animator, string stateName)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(stateName) && info.NormalizedTime > 1 && !animator.IsInTransition(0);
    }

    /// <summary>Whether layer 0 has run past the end of the state of that short-name hash and is not blending away from it.</summary>
    public static bool IsPlayFinished(this Animator animator, int stateHash)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.ShortNameHash == stateHash && info.NormalizedTime > 1 && !animator.IsInTransition(0);
    }
}
