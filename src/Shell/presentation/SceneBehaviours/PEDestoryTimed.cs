using scenelib;

/// <summary>A component the effect templates carry; it has no behaviour of its own.</summary>
public sealed class PEDestoryTimed : ScriptBehaviour;
