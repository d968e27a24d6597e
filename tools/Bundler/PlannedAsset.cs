using scenelib;

namespace Bundler;

/// <summary>One asset going into a bundle: its name, kind, archive entry, bytes and, for images, the sprites cut from it.</summary>
public sealed record PlannedAsset(string Name, AssetKind Kind, string Entry, byte[] Bytes, List<SpriteEntry>? Sprites = null);
