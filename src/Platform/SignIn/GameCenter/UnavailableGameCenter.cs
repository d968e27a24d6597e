using scenelib;

namespace Platform.SignIn.GameCenter;

/// <summary>Game Center where there is none, as on a desktop: authentication fails on the next frame, nothing else acts.</summary>
public sealed class UnavailableGameCenter : IGameCenter
{
    public const string Message = "Game Center is not available on this platform";

    public bool Authenticated => false;

    public string LocalUserId => "";

    public IReadOnlyList<string> Friends => [];

    public void Authenticate(Action<bool, string> finished) => World.Current.MainThread.Post(() => finished(false, Message));

    public void ReportProgress(string achievementId, double progress, Action<bool> finished) =>
        World.Current.MainThread.Post(() => finished(false));

    public void ReportScore(long score, string leaderboardId, Action<bool> finished) =>
        World.Current.MainThread.Post(() => finished(false));

    public void ShowAchievementsUI() { }

    public void ShowLeaderboardUI() { }
}
