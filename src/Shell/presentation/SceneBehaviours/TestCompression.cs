using scenelib;

/// <summary>A component the templates carry; it has no behaviour of its own.</summary>
public sealed class TestCompression : ScriptBehaviour;
