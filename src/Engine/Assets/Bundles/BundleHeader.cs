namespace scenelib;

/// <summary>The header entry of a bundle file: format version, the bundle's own name, and its assets.</summary>
public sealed class BundleHeader
{
    public int Format { get; set; }
    public string Name { get; set; } = "";
    public List<BundleAssetEntry> Assets { get; set; } = new();
}
