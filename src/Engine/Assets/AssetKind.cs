namespace scenelib;

/// <summary>What an asset file holds; decides which engine types it can be loaded as.</summary>
public enum AssetKind
{
    Text,
    Image,
    Audio,
    Font,
    Template,
    Animation,
    Manifest,
    AnimatorController,
}
