using scenelib;

namespace Framework.GameCore;

/// <summary>
/// One bundle a store holds, with the references given out on it. A bundle borrowed from game 0's store keeps
/// this store's own count; the store holds one reference on game 0's record for as long as it borrows it.
/// </summary>
public sealed class AssetBundleInfo(AssetBundle assetBundle)
{
    public readonly AssetBundle assetBundle = assetBundle;

    public int referencedCount;

    /// <summary>The bundles this one holds a reference on while it is loaded.</summary>
    internal string[] dependencies = [];

    /// <summary>The store this bundle is borrowed from, or null when this store loaded it.</summary>
    internal GameResources? borrowedFrom;
}
