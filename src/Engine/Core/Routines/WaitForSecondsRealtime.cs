namespace scenelib;

/// <summary>Resumes once the given seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
