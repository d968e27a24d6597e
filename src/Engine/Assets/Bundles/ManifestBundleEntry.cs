namespace scenelib;

/// <summary>One bundle as its game's manifest lists it: path, content hash (32 hex digits) and direct dependencies.</summary>
public sealed class ManifestBundleEntry
{
    public string Name { get; set; } = "";
    public string Hash { get; set; } = "";
    public List<string> Dependencies { get; set; } = new();
}
