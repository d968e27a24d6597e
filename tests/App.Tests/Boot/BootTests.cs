/*
 * Runs the app's start-up inside the test process against a local server and checks what each
 * stage leaves behind. A test builds a BootScene on a named server scenario, waits with StepUntil
 * for a dialog or a log line, acts by clicking or by evaluating script, then asserts on the
 * server's recorded requests, the files under the data root and the static settings. The replies
 * of the version endpoints are table-driven: the theory receives a case name, finds its ReplyCase,
 * builds the scene from it and hands the scene to the case's own expectations. Settings such as
 * the frame rate are static and outlive a scene, so tests that change them put them back.
 */
using Framework.GameCore;
using Framework.GameCore.HotfixLoad;
using LocalServer;
using scenelib;
using scenelib.UI;

namespace App.Tests.Boot;

public sealed class BootTests
{
    /// <summary>
    /// This path is the same below the packaged tree, the CDN tree and the data root, so comparing
    /// its bytes tells which copy the app ended up with: the CDN's after consent, the packaged one
    /// after a refusal.
    /// </summary>
    private const string ChangedFile = "lua/lua_global.bytes";

    /// <summary>
    /// Reads the caption from the button's child named "Text". A dialog without a confirm button,
    /// or a button without that child, fails here with a null reference.
    /// </summary>
    private static string Label(UpdateAlert dialog) => dialog.submit!.Transform.Find("Text")!.SceneObject.GetComponent<Text>()!.TextValue;

    [Fact]
    public void Confirming_the_consent_dialog_through_the_input_driver_completes_the_update_and_starts_the_scripts()
    {
        using var scene = new BootScene("normal");
        Assert.True(scene.StepUntil(() => scene.Dialog.IsShown), scene.LogText);
        // The pattern fixes the wording but not the size, so the demo content may grow or shrink
        // without breaking the test.
        Assert.Matches(@"發現[0-9.]+ KB的更新", scene.Dialog.content!.TextValue);
        // This has to be checked before the click: it shows that the scripts wait for the answer
        // and do not start behind the dialog.
        Assert.False(scene.Logged("demo Setup"));

        scene.Click(scene.Dialog.submit!);

        Assert.True(scene.StepUntil(() => scene.Logged("demo Setup")), scene.LogText);
        Assert.False(scene.Dialog.IsShown);
        // The installed path has no version or platform folder: 1.0.1/0/Android0/lua/... on the
        // CDN becomes 0/lua/... under the data root.
        Assert.Equal(File.ReadAllBytes(Path.Combine(BootScene.Content, "cdn", "1.0.1", "0", "Android0", ChangedFile)),
            File.ReadAllBytes(Path.Combine(scene.DataRoot, "0", ChangedFile)));
        Assert.False(GameCookieFirstInstall());
        // The demo reloads its language from game 0's bundle, which the update replaced: the lobby's title follows it.
        Text? title = null;
        // The lambda assigns the title on each poll, and the message argument is evaluated after
        // the wait. A failure therefore shows the last title seen, or nothing if the lobby never
        // appeared.
        Assert.True(scene.StepUntil(() => (title = LobbyTitle(scene)) != null && title.TextValue == "示範遊戲（已更新）"), title?.TextValue);
        Assert.Equal(Game.webClientId, GooglePlayManager.Instance!.webClientId);
        Assert.Null(scene.Game.SceneObject.GetComponent<GameReloaderIfNotNetwork>());
    }

    [Fact]
    public void The_boot_sets_the_frame_rate_and_multi_touch_and_switches_both_logs_on()
    {
        try
        {
            using var scene = new BootScene("normal", _ =>
            {
                // Each value starts as the opposite of what is expected (5 against 60, false
                // against true), so the assertion below can't pass on values left by an earlier
                // test.
                Application.TargetFrameRate = 5;
                Input.MultiTouchEnabled = false;
                Framework.Logging.DebugHelper.enable = false;
                scenelib.Log.Enabled = false;
            });

            // There is no StepUntil before this: the settings must already hold when the scene's
            // constructor returns.
            Assert.Equal((60, true, true, true), (Application.TargetFrameRate, Input.MultiTouchEnabled, Framework.Logging.DebugHelper.enable, scenelib.Log.Enabled));
            Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
            Assert.True(scene.Logged("InitGlobal"));
        }
        finally
        {
            // Put back even when an assertion or the boot fails, since later tests in the process
            // would otherwise inherit a frame rate of 5 and a silent log.
            Application.TargetFrameRate = 60;
            scenelib.Log.Enabled = true;
        }
    }

    /// <summary>
    /// Gives null while any part of the path is missing, so it can be polled before the lobby
    /// exists.
    /// </summary>
    private static Text? LobbyTitle(BootScene scene) =>
        scene.World.Roots.FirstOrDefault(r => r.Name == "Lobby(Clone)")?.Transform.Find("TopBar/Title")?.SceneObject.GetComponent<Text>();

    /// <summary>
    /// True is passed as the fallback, so a result of false means that the boot stored the key.
    /// </summary>
    private static bool GameCookieFirstInstall() => Framework.GameCore.Utils.GameCookie.GetKeyAsBool(Game.FirstInstallKey, true);

    [Fact]
    public void Cancelling_the_consent_dialog_starts_the_scripts_on_the_files_already_there_without_downloading()
    {
        using var scene = new BootScene("normal");
        Assert.True(scene.StepUntil(() => scene.Dialog.IsShown), scene.LogText);

        scene.Click(scene.Dialog.Cancel!);

        Assert.True(scene.StepUntil(() => scene.Logged("demo Setup")), scene.LogText);
        Assert.False(scene.Dialog.IsShown);
        Assert.True(scene.Logged("The update of game 0 was declined: it starts on the files it has"));
        // Matching the end of the path catches the file under any version or platform folder, such
        // as /cdn/1.0.1/0/Android0/lua/lua_global.bytes.
        Assert.DoesNotContain(scene.Server.Requests, r => r.Path.EndsWith(ChangedFile, StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(Path.Combine(BootScene.Content, "packaged", "StreamingAssets", "0", "Android0", ChangedFile)),
            File.ReadAllBytes(Path.Combine(scene.DataRoot, "0", ChangedFile)));
        Assert.False(GameCookieFirstInstall());
    }

    /// <summary>What each reply of the version endpoints leads to. The app is 1.0.0; the version under review is 1.0.3.</summary>
    public static TheoryData<string> Replies => new(ReplyCases.Keys);

    /// <summary>
    /// Configure may be null. It adjusts the host's replies or static settings such as
    /// Global.linkUrl, and goes to the scene's constructor so that it acts on the start being
    /// tested. Expect does the waiting and clicking as well as the asserting.
    /// </summary>
    private sealed record ReplyCase(string Scenario, Action<LocalServerHost>? Configure, Action<BootScene> Expect);


    /// <summary>
    /// The keys double as the theory's data and must be unique: with this indexer form a repeated
    /// name silently replaces the earlier case. Replies is computed on each access, which lets it
    /// stand above this field; as an initialised static it would run first and find null here.
    /// </summary>
    private static readonly Dictionary<string, ReplyCase> ReplyCases = new()
    {
        ["the app's version: values applied, the preload starts from ab_link and asks consent"] = new("normal", null, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Equal(("1.0.0", "1.0.0", false), (Global.version, Global.review_version, Global.isBeta));
            Assert.Equal(s.Server.CdnUrl, Game.cdnPath);
            Assert.True(s.Game.loadUI!.bar!.ActiveSelf);
            // Assert.Single both proves that there was exactly one version check and returns it
            // for the next assertion.
            var post = Assert.Single(s.Server.Requests, r => r.Method == "POST");
            Assert.Equal(("/version", "IOS"), (post.Path, post.Platform));
            Assert.Contains(s.Server.Requests, r => r.Path == "/cdn/res_version.txt");
        }),
        ["no published version: the build runs and its version stays unknown"] = new("normal", h => h.Version = h.Version with { Version = null }, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Null(Global.version);
            Assert.True(s.Logged("进入了这里了"));
            Assert.True(s.Logged("System.Action`1[System.String]"), s.LogText);   // the text form of the callback that goes on
        }),
        ["no published version under maintenance: the notice on the start-up dialog, its button quits"] = new("normal",
            h => h.Version = h.Version with { Version = null, Maintenance = true }, s =>
            {
                Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
                Assert.Equal(Game.MaintenanceText, s.Dialog.content!.TextValue);
                Assert.Null(Global.version);
                s.Click(s.Dialog.submit!);
                Assert.True(Application.IsQuitRequested);
            }),
        ["the app's version under maintenance: the notice, nothing downloaded"] = new("maintenance", null, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Equal(Game.MaintenanceText, s.Dialog.content!.TextValue);
            Assert.Equal("1.0.0", Global.version);
            // The /cdn/ prefix leaves out the version request itself, which the server also
            // records.
            Assert.DoesNotContain(s.Server.Requests, r => r.Path.StartsWith("/cdn/", StringComparison.Ordinal));
        }),
        ["ab_link null: the CDN root the app had stays"] = new("normal", h => h.Version = h.Version with
        {
            Body = """{"version":"1.0.0","language_version":"1","maintenance":false,"is_test":false,"ab_link":null}""",
        }, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Equal(s.Server.CdnUrl, Game.cdnPath);
        }),
        ["no version endpoint: no check, the build runs as published and asks consent for the CDN root's update"] = new("normal",
            _ => Global.linkUrl = "", s =>
            {
                Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
                Assert.DoesNotContain(s.Server.Requests, r => r.Method == "POST");
                Assert.Equal(("1.0.0", false, false), (Global.version, Global.isBeta, Global.maintenance));
                Assert.Equal(s.Server.CdnUrl, Game.cdnPath);
            }),
        ["a CDN root the user set: it wins over ab_link, which the log names"] = new("normal", h =>
        {
            // The reply names a root other than the override's, so the equality below can hold
            // only if the override won.
            h.Version = h.Version with { AbLink = "http://127.0.0.1:9/elsewhere/" };
            Game.CdnOverride = h.CdnUrl;
        }, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Equal(s.Server.CdnUrl, Game.cdnPath);
            Assert.True(s.Logged("The version reply's CDN root http://127.0.0.1:9/elsewhere/ is not used"), s.LogText);
        }),
        ["no CDN root from the reply or the settings: the failure notice, nothing fetched"] = new("normal", h =>
        {
            // Both sources have to go: the body leaves out ab_link and the app's own root is
            // emptied. With ab_link alone missing its value, the app's root would still serve, as
            // the null case above shows.
            h.Version = h.Version with { Body = """{"version":"1.0.0","language_version":"1","maintenance":false,"is_test":false}""" };
            Global.ABUrl = "";
        }, s =>
        {
            Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
            Assert.Contains("names no CDN root (ab_link)", s.Dialog.content!.TextValue);
            Assert.DoesNotContain(s.Server.Requests, r => r.Path.StartsWith("/cdn/", StringComparison.Ordinal));
        }),
        ["the version under review with no review endpoint set: the failure notice instead of a second check"] = new("test-endpoint",
            _ => Global.testLinkUrl = "", s =>
            {
                Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
                Assert.Contains("review endpoint (version 1.0.3), and none is set", s.Dialog.content!.TextValue);
                // The one request is the live check that named the version under review; a second
                // one would mean that the review check was tried anyway.
                Assert.Single(s.Server.Requests, r => r.Method == "POST");
            }),
        ["the version under review: the test endpoint decides and the live reply is not applied"] = new("test-endpoint", null, s =>
        {
            Assert.True(s.StepUntil(() => s.Logged("demo Setup")), s.LogText);
            // The comparison is ordered: the live endpoint is asked first, and its reply sends the
            // app on to the test endpoint.
            Assert.Equal(["/version", "/version-test"], s.Server.Requests.Where(r => r.Method == "POST").Select(r => r.Path));
            // The test endpoint's reply made this a review build: no consent was asked.
            Assert.True(Global.isBeta);
            Assert.Empty(s.ShownDialogs);
            // Passes when the loading view is gone as well as when it exists with its bar hidden.
            Assert.False(s.Game.loadUI != null && s.Game.loadUI.bar!.ActiveSelf);
        }),
        ["the test endpoint publishing another version: it says so and goes no further"] = new("test-endpoint",
            h => h.TestVersion = h.TestVersion with { Version = "2.0.0" }, s =>
            {
                Assert.True(s.StepUntil(() => s.ShownDialogs.Length > 0), s.LogText);
                Assert.Contains("2.0.0", s.ShownDialogs[0].content!.TextValue);
                Assert.DoesNotContain(s.Server.Requests, r => r.Path.StartsWith("/cdn/", StringComparison.Ordinal));
            }),
        ["another version: the update notice, its button opens the download page"] = new("forced-update", null, s =>
        {
            Assert.True(s.StepUntil(() => s.ShownDialogs.Length > 0), s.LogText);
            var notice = s.ShownDialogs[0];
            Assert.Equal(Game.NewVersionText, notice.content!.TextValue);
            Assert.Equal("更新", Label(notice));
            s.Click(notice.submit!);
            Assert.Equal([new Uri("https://example.com/download")], s.Opened);
            Assert.DoesNotContain(s.Server.Requests, r => r.Path.StartsWith("/cdn/", StringComparison.Ordinal));
            // Still null, although the reply carried a version: a reply for another version is not
            // applied.
            Assert.Null(Global.version);
        }),
        ["another version with a download page that is no web page: nothing is opened"] = new("forced-update",
            h => h.Version = h.Version with { GameLink = "file:///etc/passwd" }, s =>
            {
                Assert.True(s.StepUntil(() => s.ShownDialogs.Length > 0), s.LogText);
                s.Click(s.ShownDialogs[0].submit!);
                Assert.Empty(s.Opened);
            }),
        ["another version under maintenance: this reply's own flag gives the maintenance notice"] = new("forced-update",
            h => h.Version = h.Version with { Maintenance = true }, s =>
            {
                Assert.True(s.StepUntil(() => s.ShownDialogs.Length > 0), s.LogText);
                // The version differs here too, so this also fixes the precedence: maintenance is
                // reported before the update notice.
                Assert.Equal(Game.MaintenanceText, s.ShownDialogs[0].content!.TextValue);
            }),
        ["not an object: the failure notice, nothing applied"] = new("malformed", null, ExpectFailure("not an object")),
        ["a missing key: the failure notice, nothing applied"] = new("normal",
            h => h.Version = h.Version with { Body = """{"version":"1.0.0","maintenance":false,"is_test":false,"ab_link":"http://elsewhere/"}""" },
            ExpectFailure("no \"language_version\"")),
        ["a wrong type: the failure notice, nothing applied"] = new("normal",
            h => h.Version = h.Version with { Body = """{"version":"1.0.0","language_version":"1","maintenance":"yes","is_test":false}""" },
            ExpectFailure("not a boolean")),
        ["an HTTP error: the failure notice, shown on the first check too"] = new("normal",
            h => h.SetFault("/version", new Fault { Status = 500 }), ExpectFailure("500")),
    };

    /// <summary>
    /// Builds the expectation shared by the rejected replies; the reason is a fragment that the
    /// dialog must contain, such as "500" for the HTTP error.
    /// </summary>
    private static Action<BootScene> ExpectFailure(string reason) => s =>
    {
        Assert.True(s.StepUntil(() => s.Dialog.IsShown), s.LogText);
        Assert.Contains(reason, s.Dialog.content!.TextValue);
        Assert.StartsWith("無法連線到遊戲伺服器", s.Dialog.content.TextValue);
        // These three show that a rejected reply is dropped whole, not applied key by key. The
        // wrong-type body has a valid language_version "1" and is_test false, yet the language
        // version stays null and isBeta stays true; the missing-key body names another CDN root,
        // yet ABUrl keeps its value.
        Assert.True(Global.isBeta);
        Assert.Equal(s.Server.CdnUrl, Global.ABUrl);
        Assert.Null(Global.language_version);
        Assert.DoesNotContain(s.Server.Requests, r => r.Path.StartsWith("/cdn/", StringComparison.Ordinal));
        s.Click(s.Dialog.submit!);
        Assert.True(Application.IsQuitRequested);
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Each_version_reply_takes_its_branch(string name)
    {
        var reply = ReplyCases[name];
        using var scene = new BootScene(reply.Scenario, reply.Configure);
        reply.Expect(scene);
    }

    [Fact]
    public void A_sub_game_started_from_game_0_runs_its_Install_with_the_parameters_given()
    {
        // This scenario ends as a review build, which asks no consent, so the scripts start
        // without a click.
        using var scene = new BootScene("test-endpoint");
        Assert.True(scene.StepUntil(() => scene.Logged("demo Setup")), scene.LogText);

        scene.Eval("""Framework.GameCore.HotfixLoad.PreloadManager.AddPreload(1, '{"level":3}', nil) return true""");

        Assert.True(scene.StepUntil(() => scene.Logged("Game1 Install")), scene.LogText);
        // The parameters reach the sub-game as the same text that was passed, not as a parsed
        // table.
        Assert.Equal("""{"level":3}""", scene.Eval("return Game1.params"));
    }

    [Fact]
    public void The_developer_boot_skips_the_version_check_and_consent_and_runs_Setup_once()
    {
        // An ordinary start in this scenario stops at the maintenance notice, so reaching Setup
        // shows that the version check was skipped.
        using var scene = new BootScene("maintenance", developerBoot: true);
        Assert.True(scene.StepUntil(() => scene.Logged("demo Setup")), scene.LogText);
        // Thirty more frames give a second Setup the time to show up before the count is taken.
        scene.Frames(30);

        Assert.Equal(1, scene.LoggedCount("demo Setup"));
        Assert.DoesNotContain(scene.Server.Requests, r => r.Method == "POST");
        // The developer boot runs at 30, where the ordinary one sets 60; the static value is then
        // put back for later tests.
        Assert.Equal(30, Application.TargetFrameRate);
        Application.TargetFrameRate = 60;

        // A sub-game under it starts behind the same silent view.
        scene.Eval("""Framework.GameCore.HotfixLoad.PreloadManager.AddPreload(1, '{"dev":true}', nil) return true""");
        Assert.True(scene.StepUntil(() => scene.Logged("Game1 Install")), scene.LogText);
    }
}
