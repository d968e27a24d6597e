namespace scenelib;

/// <summary>
/// What one instantiation resolves references against: the objects made so far by path, and where the template came
/// from; and where what does not fit is reported.
/// </summary>
internal sealed class TemplateContext(SceneTemplate template, TemplateBuilder.Report report)
{
    public SceneTemplate Template { get; } = template;

    public TemplateBuilder.Report Report { get; } = report;

    /// <summary>Objects by path below the root ("" is the root, "a/b" a grandchild); the first of equal names wins.</summary>
    public Dictionary<string, SceneObject> ObjectsByPath { get; } = new(StringComparer.Ordinal);
}
