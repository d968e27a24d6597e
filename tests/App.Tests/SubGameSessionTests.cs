/*
 * Drives the app through session files and judges the result from its log and screenshots. Run
 * builds a content variant with some Lua scripts replaced, writes the session, starts the app and
 * requires a successful end. The tests then check the returned output and open the screenshots by
 * name through Load, comparing colours at fixed points. The replacement scripts are made by text
 * substitution in the scripts that ContentVariant reads, so they depend on the exact wording of
 * those scripts.
 */
namespace App.Tests;

/// <summary>
/// Sub-game 1 started from the demo lobby in a real window, driven by session files, on content built for the case:
/// scripts that do not start, a lobby listener that raises, and a sub-game updated twice in one run. Whatever happens
/// to the sub-game, the screenshots show the lobby back and answering.
/// </summary>
public sealed class SubGameSessionTests : IDisposable
{
    /// <summary>
    /// The session clicks and the colour points below are window pixels at this size, so a change
    /// here means revising them all.
    /// </summary>
    private const int Width = 960, Height = 540;

    /// <summary>Where the sessions' screenshots are kept after the run, one folder per case.</summary>
    public static readonly string ScreenshotFolder = Path.Combine(AppContext.BaseDirectory, "sub-game-screenshots");

    /// <summary>
    /// Scripts are read by the plain path, while the changed text is handed to Build under the
    /// published one, from where the app takes it as an update.
    /// </summary>
    private const string SubGameMain = "games/1/lua/Game1/Main.lua";
    private const string PublishedSubGameMain = "published/" + SubGameMain;

    private readonly string _folder = Directory.CreateTempSubdirectory("sub-game-session-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The lobby's colours, from its template, and the update dialog's, from its own.
    private const string Background = "#1B2233", Banner = "#1565C0", GameCard = "#00897B", DialogPanel = "#1F2433",
        ConfirmButton = "#2E78C9", CancelButton = "#595966", GameScreen = "#008A7A";

    /// <summary>
    /// Left, top, right and bottom from the top-left corner, with right and bottom exclusive: 380
    /// by 35 pixels.
    /// </summary>
    private static readonly (int, int, int, int) SubtitleText = (100, 350, 480, 385);

    /// <summary>Points of the dialog's panel clear of its texts and buttons: where the lobby's carousel and the loading frame lie under it.</summary>
    private static readonly (int X, int Y)[] PanelPoints = [(290, 160), (300, 220), (300, 300), (340, 240), (620, 240), (340, 290), (620, 290), (660, 380)];

    private static string SubGameScript() => ContentVariant.Read(SubGameMain);

    public static TheoryData<string> BrokenCases => new(Broken.Keys);

    private static readonly Dictionary<string, (string Overlay, string Detail)> Broken = new()
    {
        // A syntax error never gets this far: the bundler refuses to build it. A Main.lua that raises as it runs fails the same way.
        ["a Main.lua that raises as it runs"] = ("error(\"Main.lua broke on purpose\")\n" + SubGameScript(), "Game1/Main.lua:1: Main.lua broke on purpose"),
        ["an Install that raises"] = (SubGameScript().Replace("  Game1.params = params\n", "  Game1.params = params\n  error(\"Install broke on purpose\")\n", StringComparison.Ordinal),
            "Install broke on purpose"),
    };

    /// <summary>
    /// The waits tie each click to a log line, so that it lands on a screen that is already there,
    /// and the frames before a screenshot let the new state be drawn. The longer dialog texts tell
    /// the consent and the notice apart from the boot's own dialog. The last click switches the
    /// language a second time, which shows that the lobby takes input again.
    /// </summary>
    private const string BrokenSession = """
        # Game 0's update, then the lobby in English.
        wait Dialog shown
        click 555 355
        wait lobby shown
        click 500 36
        wait lobby language English
        frames 30
        screenshot lobby-before.png
        # Sub-game 1 has an update: the dialog asks over the lobby.
        click 760 192
        wait Dialog shown: An update of
        frames 10
        screenshot consent.png
        click 555 355
        wait Dialog shown: The game could not start
        wait lobby game 1 did not start: general.game_start_failed
        frames 10
        screenshot notice.png
        # The notice's one button closes it; the lobby answers again.
        click 480 355
        frames 20
        screenshot lobby-after.png
        click 500 36
        wait lobby language ChineseTraditional
        """;

    [WindowTheory]
    [MemberData(nameof(BrokenCases))]
    public void A_sub_game_whose_scripts_do_not_start_tells_the_player_and_hands_back_to_the_lobby(string name)
    {
        var (overlay, detail) = Broken[name];
        var output = Run(name, new Dictionary<string, string> { [PublishedSubGameMain] = overlay }, BrokenSession);
        Assert.Contains("Game 1 did not start", output);
        Assert.Contains(detail, output);
        Assert.Contains("is available. Download now? [Update]", output);
        // The intact script prints this from Install, so its absence shows that the sub-game
        // failed before reaching that point.
        Assert.DoesNotContain("Game1 Install", output);
        var consent = Load(name, "consent.png");
        foreach (var (x, y) in PanelPoints) consent.Colour(x, y, DialogPanel, "the consent dialog hides what lies under it");
        consent.Colour(420, 345, CancelButton, "cancel");
        consent.Colour(500, 345, ConfirmButton, "confirm");

        var notice = Load(name, "notice.png");
        foreach (var (x, y) in PanelPoints) notice.Colour(x, y, DialogPanel, "the notice hides what lies under it");
        // The notice has a single button, so the plain panel has to show at this point left of it.
        notice.Colour(405, 355, DialogPanel, "no cancel button");
        notice.Colour(480, 345, ConfirmButton, "its one button in the middle", tolerance: 10);

        var before = Load(name, "lobby-before.png");
        var after = Load(name, "lobby-after.png");
        after.Colour(950, 530, Background, "the lobby with no mask over it");
        after.Colour(605, 160, GameCard, "the lobby's list");
        after.Colour(30, 100, Banner, "the banner where the dialog stood");
        // Both pictures show the lobby in English, since lobby-after.png is taken before the
        // second language click. The language therefore does not account for the difference; a
        // pixel counts when a channel differs by more than 24.
        Assert.True(after.Differences(before, SubtitleText) > 100, "the subtitle tells why the game did not start");
    }

    private static string Lobby() => ContentVariant.Read("games/0/lua/Lobby.lua");

    /// <summary>Sub-game 1's back button, then the lobby: photographed, and answering its language button.</summary>
    private const string BackToTheLobby = """

        click 480 360
        wait lobby back from a sub-game
        frames 10
        screenshot lobby-after.png
        click 500 36
        wait lobby language English
        """;

    /// <summary>
    /// The sub-game's own scripts are unchanged here, so its start is awaited without a second
    /// dialog. A raw string ends without a line break, so the blank first line of BackToTheLobby is
    /// what separates its first click from the screenshot step.
    /// </summary>
    private const string ListenerSession = """
        wait Dialog shown
        click 555 355
        wait lobby shown
        frames 30
        click 760 192
        wait Game1 Install
        frames 20
        screenshot game1.png
        """ + BackToTheLobby;

    [WindowFact]
    public void A_lobby_listener_that_raises_keeps_none_after_it_from_hearing_that_the_sub_game_started()
    {
        // The opening of the lobby's own "complete" listener, used as an anchor. The raising
        // listener goes in front of it and so is registered first; the lobby's listener must still
        // be called after the error.
        const string Listener = "  preload:AddEventListener(\"complete\", function()\n    PreloadManager.DisposePreload()";
        var lobby = Lobby().Replace(Listener, "  preload:AddEventListener(\"complete\", function() error(\"a lobby listener broke\") end)\n" + Listener,
            StringComparison.Ordinal);
        // Replace does nothing when the anchor is missing, and the run would then prove nothing.
        // This check stops the test before that.
        Assert.Contains("a lobby listener broke", lobby);
        var output = Run("raising listener", new Dictionary<string, string> { ["published/games/0/lua/Lobby.lua"] = lobby }, ListenerSession);
        Assert.Contains("A \"complete\" listener of the preload of game 1 failed", output);
        Assert.Contains("a lobby listener broke", output);

        AssertSubGameThenLobby("raising listener", "game1.png");
    }

    /// <summary>
    /// Puts the version into the line that Install prints, giving "Game1 v1 Install", so that
    /// session and test can tell which files are running.
    /// </summary>
    private static string Versioned(string version) =>
        SubGameScript().Replace("print(\"Game1 Install \"", $"print(\"Game1 {version} Install \"", StringComparison.Ordinal);

    /// <summary>
    /// The 180 frames, about 3 s at 60 frames a second, leave the test time to copy the next files
    /// in once the lobby is back. The second update is expected to go ahead without a dialog, so
    /// the session waits straight for v2.
    /// </summary>
    private const string TwiceSession = """
        wait Dialog shown
        click 555 355
        wait lobby shown
        frames 30
        click 760 192
        wait Dialog shown
        click 555 355
        wait Game1 v1 Install
        frames 20
        click 480 360
        wait lobby back from a sub-game
        # Meanwhile the CDN publishes the sub-game's next files.
        frames 180
        click 760 192
        wait Game1 v2 Install
        frames 20
        screenshot game1-v2.png
        """ + BackToTheLobby;

    [WindowFact]
    public void A_sub_game_updated_twice_in_one_run_starts_on_its_newest_files_and_hands_back_to_the_lobby()
    {
        Assert.Contains("Game1 v1 Install", Versioned("v1"));
        // Built in a folder of its own, apart from the variant that Run serves, so the app cannot
        // see v2 before it is copied over.
        var next = ContentVariant.Build(Path.Combine(_folder, "next"), new Dictionary<string, string> { [PublishedSubGameMain] = Versioned("v2") });
        var output = Run("updated twice", new Dictionary<string, string> { [PublishedSubGameMain] = Versioned("v1") }, TwiceSession, (app, content) =>
        {
            // Waits for the same log line as the session, so that the files change after v1 has
            // run and before the second start.
            Assert.True(app.WaitForOutput("lobby back from a sub-game", TimeSpan.FromSeconds(60)), app.Output);
            var from = Path.Combine(next, "cdn", "1.0.1", "1", "Android1");
            // File.Copy creates no folders, so the served tree must already have the same ones;
            // both variants come from the same Build with the same script replaced.
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(content, "cdn", "1.0.1", "1", "Android1", Path.GetRelativePath(from, file)), overwrite: true);
        });
        Assert.Contains("Game1 v2 Install", output);

        AssertSubGameThenLobby("updated twice", "game1-v2.png");
    }

    /// <summary>
    /// The Screenshot constructor also asserts the picture's size, so a window of another size
    /// fails here and not as a wrong colour.
    /// </summary>
    private static Screenshot Load(string name, string shot) => new(Path.Combine(ScreenshotFolder, name, shot), Width, Height);

    private static void AssertSubGameThenLobby(string name, string gameShot)
    {
        Load(name, gameShot).Colour(5, 5, GameScreen, "sub-game 1's screen");
        var after = Load(name, "lobby-after.png");
        after.Colour(950, 530, Background, "the lobby with nothing over it");
        after.Colour(605, 160, GameCard, "the lobby's list");
    }

    /// <summary>Runs the app on the content with <paramref name="files"/> through <paramref name="session"/>; returns its output.</summary>
    private string Run(string name, IReadOnlyDictionary<string, string> files, string session, Action<AppProcess, string>? during = null)
    {
        var content = ContentVariant.Build(Path.Combine(_folder, "variant"), files);
        var shots = Path.Combine(ScreenshotFolder, name);
        Directory.CreateDirectory(shots);
        // The session names its screenshots without a folder and Load looks for them in this one,
        // so the session file is written beside them.
        var sessionFile = Path.Combine(shots, "run.session");
        File.WriteAllText(sessionFile, session);
        // No --version-reply is passed, so the boot asks for consent to its update; that is the
        // dialog the sessions confirm first.
        using var app = new AppProcess(["--width", $"{Width}", "--height", $"{Height}", "--session", sessionFile,
            "--data-path", Path.Combine(_folder, "data"), "--content-path", content]);
        // Runs while the app is still going, which lets a test change the served content in the
        // middle of a session.
        during?.Invoke(app, content);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), "the session did not end within 120 s\n" + app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        Assert.Contains("Session finished", app.Output);
        return app.Output;
    }
}
