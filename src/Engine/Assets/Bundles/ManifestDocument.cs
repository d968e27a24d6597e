namespace scenelib;

/// <summary>The manifest asset as stored in a manifest bundle: every bundle of a game, in a fixed order.</summary>
public sealed class ManifestDocument
{
    public List<ManifestBundleEntry> Bundles { get; set; } = new();
}
