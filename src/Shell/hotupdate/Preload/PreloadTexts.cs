namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The language keys of what a preload tells: the reasons a sub-game's "ioError" carries (the event's Data, for scripts
/// to read and show), its notices and their buttons. Both packaged language tables hold them.
/// </summary>
public static class PreloadTexts
{
    /// <summary>The player declined the update and the game has no whole set of files to start on.</summary>
    public const string UpdateDeclined = "general.update_declined";

    /// <summary>The game's files could not be brought up or opened (details in the log).</summary>
    public const string LoadFailed = "general.load_failed";

    /// <summary>The game's scripts did not start: its "Main.lua" or its "Install" raised (details in the log).</summary>
    public const string StartFailed = "general.game_start_failed";

    /// <summary>Notice: the version file could not be fetched.</summary>
    public const string VersionUnavailable = "general.version_unavailable";

    /// <summary>Notice: the update failed and the game goes on with the files it has.</summary>
    public const string UpdateFailed = "general.update_failed";

    /// <summary>The consent button's label key.</summary>
    public const string Update = "更新";

    public const string Retry = "general.retry";

    public const string Ok = "general.ok";

    /// <summary>Whether <paramref name="data"/> is one of the reasons above.</summary>
    public static bool IsReason(object? data) => data is UpdateDeclined or LoadFailed or StartFailed;
}
