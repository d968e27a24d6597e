namespace Framework.GameCore.HotfixLoad;

/// <summary>Where a file list comes from, which decides how it is read.</summary>
public enum FileListKind
{
    /// <summary>From the CDN: lines end in a line feed, and name, MD5, CRC and size are all required.</summary>
    Cdn,

    /// <summary>Packaged with the application: any line end, and the size may be left out.</summary>
    Packaged,
}
