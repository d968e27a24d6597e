namespace scenelib;

/// <summary>
/// A template asset: our JSON description of a scene-object tree with its components' fields and asset references.
/// Each <see cref="Instantiate"/> builds a fresh live tree; fields are set before any creation hook runs.
/// </summary>
public sealed class SceneTemplate : Object
{
    private SceneTemplate(string name, TemplateNode root, IReadOnlyList<string> ignoredKeys, AssetBundle? owner)
    {
        Name = name;
        Root = root;
        IgnoredKeys = ignoredKeys;
        Owner = owner;
        IsPackaged = owner == null;
    }

    internal TemplateNode Root { get; }

    /// <summary>Keys of the file that the template format does not have; instantiation ignores them.</summary>
    internal IReadOnlyList<string> IgnoredKeys { get; }

    /// <summary>The bundle the template came from; its "asset" references resolve there.</summary>
    internal AssetBundle? Owner { get; }

    /// <summary>From the packaged resources: its "asset" references are packaged resource paths.</summary>
    internal bool IsPackaged { get; }

    /// <summary>The name of the tree's root object.</summary>
    public string RootName => Root.Name;

    internal static SceneTemplate? Parse(string name, byte[] json, AssetBundle? owner, out string reason)
    {
        var ignored = new List<string>();
        return TemplateParser.Parse(json, ignored, out reason) is { } root
            ? new SceneTemplate(name, root, ignored.Count == 0 ? [] : ignored, owner) : null;
    }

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

    /// <summary>
    /// Everything that would not fit if the template were instantiated now: keys the format does not have, unknown
    /// component types, fields a type lacks, and values or references (objects, components, assets, sprites, bundles,
    /// packaged resources) that cannot be set. Nothing is built into the scene and no hook runs. Empty when all fits.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        if (!IsAlive) throw new InvalidOperationException($"template \"{Name}\" has been destroyed");
        return [.. IgnoredKeys, .. TemplateBuilder.Check(this)];
    }
}
