namespace scenelib;

/// <summary>A bundle load that completes in a later frame; <see cref="AssetBundle"/> is null when the load failed.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    public AssetBundle? AssetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Complete();
    }
}
