namespace scenelib;

/// <summary>Resumes after the next fixed step's hooks.</summary>
public sealed class WaitForFixedStep : YieldInstruction
{
}
