namespace scenelib;

/// <summary>A handle on state owned by an engine component (an animation's clip state), not an object of its own.</summary>
public abstract class TrackedReference
{
}
