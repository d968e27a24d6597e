namespace Framework.GameCore.HotfixLoad;

/// <summary>How updates fetch and trust what the CDN serves; the app sets these from its configuration.</summary>
public static class HotUpdateSettings
{
    /// <summary>A download that receives nothing for this long fails.</summary>
    public static TimeSpan InactivityTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How many more times a failed file is fetched before the update gives up.</summary>
    public static int Retries { get; set; } = 2;

    /// <summary>
    /// The public key (PEM) that must have signed every file list ("files.txt.sig") for the resource version and
    /// game it is fetched for; with none, lists are taken as they come, checked only by the MD5s they carry.
    /// </summary>
    public static string? FileListPublicKeyPem { get; set; }
}
