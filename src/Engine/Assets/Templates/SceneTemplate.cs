namespace scenelib;

/// <summary>
/// A template asset: our JSON description of a scene-object tree with its components' fields and asset references.
/// Each <see cref="Instantiate"/> builds a fresh live tree; fields are set before any creation hook runs.
/// </summary>
public sealed class SceneTemplate : Object
{
    private SceneTemplate(string name, TemplateNode root, AssetBundle? owner)
    {
        Name = name;
        Root = root;
        Owner = owner;
        IsPackaged = owner == null;
    }

    internal TemplateNode Root { get; }

    /// <summary>The bundle the template came from; its "asset" references resolve there.</summary>
    internal AssetBundle? Owner { get; }

    /// <summary>From the packaged resources: its "asset" references are packaged resource paths.</summary>
    internal bool IsPackaged { get; }

    /// <summary>The name of the tree's root object.</summary>
    public string RootName => Root.Name;

    internal static SceneTemplate? Parse(string name, byte[] json, AssetBundle? owner, out string reason) =>
        TemplateParser.Parse(json, out reason) is { } root ? new SceneTemplate(name, root, owner) : null;

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or as a root of the current world) and returns its root, named
    /// like the template's root with "(Clone)" added. Unknown component types and fields that do not fit are skipped
    /// with a log line; the rest of the tree is still built.
    /// </summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        if (!IsAlive) throw new InvalidOperationException($"template \"{Name}\" has been destroyed");
        return TemplateBuilder.Build(this, parent);
    }
}
