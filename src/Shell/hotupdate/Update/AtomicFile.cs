namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// Files that are either wholly old or wholly new, whatever moment the process dies at: each is written beside its
/// target as "&lt;name&gt;.part" and then renamed over it (a rename within one folder is atomic).
/// </summary>
public static class AtomicFile
{
    public const string PartSuffix = ".part";

    public static string PartPath(string path) => path + PartSuffix;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var part = PartPath(path);
        using (var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None)) stream.Write(bytes);
        File.Move(part, path, overwrite: true);
    }

    /// <summary>Puts a finished "&lt;name&gt;.part" in place of its target.</summary>
    public static void Commit(string path) => File.Move(PartPath(path), path, overwrite: true);

    /// <summary>Removes a leftover "&lt;name&gt;.part"; a failure to do so is not worth more than the caller's log line.</summary>
    public static bool TryDeletePart(string path)
    {
        try
        {
            File.Delete(PartPath(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
