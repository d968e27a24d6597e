namespace scenelib;

/// <summary>A named value transitions test; the default is the value a fresh animator starts with.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultValue = 0f);
