using System.Numerics;

namespace scenelib;

/// <summary>One object of a parsed template: its own settings, its components and its children.</summary>
internal sealed record TemplateNode(
    string Name,
    bool Active,
    int Layer,
    string Tag,
    Vector3 Position,
    Vector3 Rotation,
    Vector3 Scale,
    IReadOnlyList<TemplateComponentSpec> Components,
    IReadOnlyList<TemplateNode> Children);
