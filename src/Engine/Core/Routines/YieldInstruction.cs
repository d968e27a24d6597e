namespace scenelib;

/// <summary>Base of the values a routine yields to say what it waits for.</summary>
public abstract class YieldInstruction
{
}
