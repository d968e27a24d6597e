namespace scenelib;

/// <summary>Opens the response body as an asset bundle (through <see cref="AssetBundle.LoadFromMemory"/>) on completion.</summary>
public sealed class DownloadHandlerAssetBundle : DownloadHandler
{
    private readonly uint _crc;

    /// <param name="url">The bundle's address (kept for messages).</param>
    /// <param name="crc">The expected checksum of the whole file; 0 or 0xFFFFFFFF (any) check nothing.</param>
    public DownloadHandlerAssetBundle(string url, uint crc)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _crc = crc == uint.MaxValue ? 0 : crc;
    }

    public string Url { get; }

    public AssetBundle? AssetBundle { get; private set; }

    public static AssetBundle? GetContent(WebRequest request) => (request.DownloadHandler as DownloadHandlerAssetBundle)?.AssetBundle;

    private protected override long MaxBytes => scenelib.AssetBundle.Limits.MaxFileBytes;

    private protected override string? Finish(bool succeeded)
    {
        if (!succeeded) return null;
        AssetBundle = scenelib.AssetBundle.LoadFromMemory(Data, _crc);
        return AssetBundle == null ? $"downloaded asset bundle from \"{LogAddress.Of(Url)}\" could not be loaded" : null;
    }
}
