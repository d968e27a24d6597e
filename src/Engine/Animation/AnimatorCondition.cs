namespace scenelib;

/// <summary>One test of a parameter against a threshold (ignored for bools and triggers).</summary>
public sealed record AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f);
