namespace scenelib;

/// <summary>Resumes once the given seconds of scaled time have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
