/*
 * Checks how GameCenterManager turns Game Center outcomes into script calls and log lines. A test
 * builds a PlatformScene first, since that resets the platform services and drops an earlier
 * manager, and then takes the manager from its singleton. One test keeps the default service and
 * follows verification messages and a failed authentication into two Lua functions; the other
 * installs a fake service and calls the manager's handlers directly. Results are read back from
 * Lua globals and the captured log.
 */
using Framework.GameCore;
using Platform.SignIn.GameCenter;
using ScriptRuntime;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class GameCenterTests
{
    [Fact]
    public void Verification_passes_key_data_signature_and_player_in_that_order_and_bad_messages_are_only_logged()
    {
        using var scene = new PlatformScene();
        var manager = GameCenterManager.Instance!;
        manager.InitLuaFunction((LuaFunctionRef)scene.Eval("return function(...) got = table.concat({ ... }, ',') end")!,
            (LuaFunctionRef)scene.Eval("return function(msg) failed = msg end")!);

        manager.IOSGameGameCenterVerifySuccess("""{"sig":"S","data":"D","puk":"https://example/key.cer"}""");
        // The Lua function joins its arguments with commas, so the trailing comma stands for a
        // fourth argument that is empty: the player, as nobody is authenticated.
        Assert.Equal("https://example/key.cer,D,S,", scene.Eval("return got"));

        scene.Run("got = nil");
        // Three ways to be unusable: text that is not JSON, an object lacking the signature and
        // key, and an array where an object is expected. Clearing got beforehand keeps the earlier
        // success from hiding a call.
        foreach (var bad in new[] { "not json", """{"data":"D"}""", "[]" })
            manager.IOSGameGameCenterVerifySuccess(bad);
        Assert.Null(scene.Eval("return got"));
        Assert.Equal(3, scene.Log.Messages.Count(m => m.StartsWith("Game Center verification message is not")));

        manager.Authen();
        scene.Frame();
        Assert.Equal(UnavailableGameCenter.Message, scene.Eval("return failed"));
        Assert.Contains("*** HandleAuthenticated: success = False", scene.Log.Messages);

        // Nothing reports while nobody is authenticated.
        manager.ReportScore("board", 10);
        manager.ReportProgress("first", 50);
        scene.Frame();
        Assert.DoesNotContain(scene.Log.Messages, m => m.Contains("Reported"));
    }

    private sealed class FriendlyGameCenter : IGameCenter
    {
        public bool Authenticated => true;
        public string LocalUserId => "G:1";
        public IReadOnlyList<string> Friends => ["Ada", "Grace"];
        public void Authenticate(Action<bool, string> finished) => finished(true, "");
        public void ReportProgress(string achievementId, double progress, Action<bool> finished) => finished(true);
        public void ReportScore(long score, string leaderboardId, Action<bool> finished) => finished(true);
        public void ShowAchievementsUI() { }
        public void ShowLeaderboardUI() { }
    }

    [Fact]
    public void Loaded_friends_and_achievements_are_written_one_line_each_under_their_heading()
    {
        using var scene = new PlatformScene();
        // Has to follow the scene's construction, which calls PlatformServices.Reset and would
        // discard the fake.
        global::Platform.PlatformServices.GameCenter = new FriendlyGameCenter();
        var manager = GameCenterManager.Instance!;
        manager.HandleFriendsLoaded(true);
        manager.HandleAchievementsLoaded(["first steps 100%"]);
        manager.HandleAchievementDescriptionsLoaded([]);
        // Compares the order as well as the text. The empty description list still writes its
        // heading, with no line under it.
        Assert.Equal(
            ["*** HandleFriendsLoaded: success = True", "* friend = Ada", "* friend = Grace", "* HandleAchievementsLoaded",
             "* achievement = first steps 100%", "*** HandleAchievementDescriptionsLoaded"],
            scene.Log.Messages.Where(m => m.StartsWith('*')));
    }
}
