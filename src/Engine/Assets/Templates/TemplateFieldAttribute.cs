namespace scenelib;

/// <summary>Lets templates set a non-public field of a component (public fields and settable properties need no mark).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute;
