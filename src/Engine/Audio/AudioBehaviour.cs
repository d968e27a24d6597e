namespace scenelib;

/// <summary>The base of the components that make or shape sound.</summary>
public abstract class AudioBehaviour : ScriptBehaviour
{
}
