namespace scenelib;

/// <summary>An asset load from a bundle that completes in a later frame.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    /// <summary>The asset, or null when the bundle lacks it (or it failed to load).</summary>
    public Object? Asset { get; private set; }

    /// <summary>For a load with sub-assets: all of the asset's objects of the requested type.</summary>
    public Object[] AllAssets { get; private set; } = [];

    internal void Finish(Object[] assets)
    {
        AllAssets = assets;
        Asset = assets.Length > 0 ? assets[0] : null;
        Complete();
    }
}
