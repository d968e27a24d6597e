namespace scenelib;

/// <summary>
/// Lets templates set a non-public field of a component, or a property whose setter is not public (public fields and
/// settable properties need no mark).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateFieldAttribute : Attribute;
