using scenelib;

namespace Bundler;

/// <summary>
/// One asset going into a bundle: its name, kind, archive entry, bytes and source file, for images the sprites cut
/// from it, and for templates the bundles their references name.
/// </summary>
public sealed record PlannedAsset(string Name, AssetKind Kind, string Entry, byte[] Bytes, string Source, List<SpriteEntry>? Sprites = null)
{
    public IReadOnlyList<string> References { get; init; } = [];
}
