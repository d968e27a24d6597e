using System.Text.Json;
using Framework.Utils;
using Platform;
using Platform.SignIn.GameCenter;
using scenelib;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// Game Center: authentication of the local player, the identity verification that a native plug-in delivers as
/// JSON, achievements and leaderboards. Not offered to the scripts. The verification's key, data and signature go to
/// the success function for the game's server to check; they are never logged.
/// </summary>
[AutoSingleton(true)]
public sealed class GameCenterManager : SceneSingleton<GameCenterManager>
{
    private LuaFunctionRef? _successFunction;
    private LuaFunctionRef? _failFunction;

    private static IGameCenter Service => PlatformServices.GameCenter;

    public override void Init() { }

    public override void Dispose()
    {
        LuaFunctionSlot.Release(ref _successFunction);
        LuaFunctionSlot.Release(ref _failFunction);
    }

    public void InitLuaFunction(LuaFunctionRef? succesFunction, LuaFunctionRef? failFunction)
    {
        LuaFunctionSlot.Replace(ref _successFunction, succesFunction);
        LuaFunctionSlot.Replace(ref _failFunction, failFunction);
    }

    public void Authen() => Service.Authenticate(HandleAuthenticated);

    public void HandleAuthenticated(bool success, string msg)
    {
        Log.Info("*** HandleAuthenticated: success = " + (success ? "True" : "False"));
        if (success) return;
        Log.Error(msg);
        if (_failFunction != null) _failFunction.Call(msg);
    }

    /// <summary>The native plug-in's entry: a JSON object with the texts "data", "puk" and "sig". Bad input is logged and dropped.</summary>
    public void IOSGameGameCenterVerifySuccess(string result)
    {
        string puk, data, sig;
        try
        {
            var json = JsonNode.Parse(result);
            data = json["data"].AsString ?? "";
            puk = json["puk"].AsString ?? "";
            sig = json["sig"].AsString ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("Game Center verification message is not the expected JSON object: " + e.GetType().Name);
            return;
        }
        if (_successFunction != null) _successFunction.Call(puk, data, sig, Service.LocalUserId);
    }

    public void IOSGameGameCenterVerifyFail(string errorMsg) => Log.Error(errorMsg);

    public void ReportProgress(string achievementId, double progress)
    {
        if (Service.Authenticated) Service.ReportProgress(achievementId, progress, HandleProgressReported);
    }

    public void ReportScore(string leaderboardId, long score)
    {
        if (Service.Authenticated) Service.ReportScore(score, leaderboardId, HandleScoreReported);
    }

    public void ShowAchievements()
    {
        if (Service.Authenticated) Service.ShowAchievementsUI();
    }

    public void ShowLeaderboard()
    {
        if (Service.Authenticated) Service.ShowLeaderboardUI();
    }

    private static void HandleProgressReported(bool success) => Log.Info("*** HandleProgressReported: success = " + (success ? "True" : "False"));

    private static void HandleScoreReported(bool success) => Log.Info("*** HandleScoreReported: success = " + (success ? "True" : "False"));

    // Result handlers for the platform's loaders: each writes its heading and one line per item.

    public void HandleFriendsLoaded(bool success)
    {
        Log.Info("*** HandleFriendsLoaded: success = " + (success ? "True" : "False"));
        foreach (var friend in Service.Friends) Log.Info("* friend = " + friend);
    }

    public void HandleAchievementsLoaded(IEnumerable<object> achievements)
    {
        Log.Info("* HandleAchievementsLoaded");
        foreach (var achievement in achievements) Log.Info("* achievement = " + achievement);
    }

    public void HandleAchievementDescriptionsLoaded(IEnumerable<object> descriptions)
    {
        Log.Info("*** HandleAchievementDescriptionsLoaded");
        foreach (var description in descriptions) Log.Info("* achievementDescription = " + description);
    }
}
