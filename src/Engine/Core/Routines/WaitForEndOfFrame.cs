namespace scenelib;

/// <summary>Resumes after the frame has been drawn, before it is presented.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
