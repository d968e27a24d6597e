namespace scenelib;

/// <summary>One asset of a bundle: the name it is loaded by, its kind, the archive entry with its bytes, and for images the sprites cut from them.</summary>
public sealed class BundleAssetEntry
{
    public string Name { get; set; } = "";
    public AssetKind Kind { get; set; }
    public string Entry { get; set; } = "";

    /// <summary>Images only; none means one sprite covering the whole image.</summary>
    public List<SpriteEntry>? Sprites { get; set; }
}
