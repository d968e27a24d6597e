namespace scenelib;

/// <summary>
/// Bounds on what an untrusted bundle file may hold. A file beyond any of them is refused as a whole before its
/// contents are used, so a hostile or damaged file costs at most these amounts of memory.
/// </summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    public long MaxFileBytes { get; init; } = 256L << 20;
    public int MaxEntries { get; init; } = 4096;
    public long MaxEntryBytes { get; init; } = 64L << 20;
    public long MaxTotalBytes { get; init; } = 512L << 20;
    public int MaxHeaderBytes { get; init; } = 4 << 20;
    public int MaxImageWidth { get; init; } = 8192;
    public int MaxImageHeight { get; init; } = 8192;
}
