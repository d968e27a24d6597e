namespace Platform.SignIn.GameCenter;

/// <summary>The platform's game service (Game Center on iOS): the local player, achievements and leaderboards.</summary>
public interface IGameCenter
{
    bool Authenticated { get; }

    /// <summary>The local player's identifier; empty until authenticated.</summary>
    string LocalUserId { get; }

    /// <summary>The local player's friends as the platform shows them; empty until loaded.</summary>
    IReadOnlyList<string> Friends { get; }

    /// <summary>Asks the local player to authenticate; the callback gets the outcome and, on failure, the platform's message.</summary>
    void Authenticate(Action<bool, string> finished);

    void ReportProgress(string achievementId, double progress, Action<bool> finished);

    void ReportScore(long score, string leaderboardId, Action<bool> finished);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();
}
