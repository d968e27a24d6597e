/*
 * Runs the app as a separate process on a scripted list of clicks, drags, waits and screenshots,
 * then judges it by its exit code, its output and the pixels of the saved pictures. One test tours
 * the whole lobby, the other plays purchase and sign-in outcomes on the sample provider file. Each
 * writes its session file, waits for the app to end, and only then loads the pictures. Checks look
 * at one point's colour, count pixels in a region, or compare a region between two pictures, so
 * the coordinates and colours have to follow the lobby's layout.
 */
namespace App.Tests;

/// <summary>
/// The demo lobby in a real window, driven by a session file as a person would click through it: each step's
/// screenshot is checked by the colours of the lobby's parts and by the ink of its texts.
/// </summary>
public sealed class LobbySessionTests : IDisposable
{
    /// <summary>
    /// Given to the app as its window size and to Screenshot when a picture is loaded. The clicks,
    /// points and regions below are all laid out for this size, so changing it means measuring them
    /// again.
    /// </summary>
    private const int Width = 960, Height = 540;

    /// <summary>Where the session's screenshots are kept after the run, beside its session file.</summary>
    public static readonly string ScreenshotFolder = Path.Combine(AppContext.BaseDirectory, "lobby-screenshots");

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each run has its own data folder
    /// and starts without saved state from the other.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lobby-session-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The lobby's colours, from its template.
    private const string Background = "#1B2233", TopBar = "#27324D", LanguageButton = "#2E7D32", ShopButton = "#F9A825",
        Banner = "#1565C0", GameCard = "#00897B", SoonCard = "#38474F", PopupPanel = "#ECEFF1", CloseButton = "#455A64";

    // The desktop store's dialog button and sub-game 1's screen, as they draw.
    private const string StoreButton = "#4C4C57", GameScreen = "#008A7A", BackButton = "#1A2433";

    // Regions of the lobby's texts (left, top, right, bottom).
    private static readonly (int, int, int, int) LanguageLabel = (455, 18, 545, 54), CoinsLabel = (16, 18, 176, 54),
        WelcomeText = (120, 270, 460, 330), SubtitleText = (100, 350, 480, 385), NoticeTitle = (300, 150, 660, 195), NoticeBody = (260, 200, 700, 300),
        FirstCardText = (620, 165, 900, 225);

    /// <summary>
    /// A wait names only part of a log line: "lobby bought" is met by "lobby bought
    /// hexwillow.coin01, coins 100". Clicks aim at the middle of their target, as 500 36 does for
    /// LanguageLabel: (455 + 545) / 2 and (18 + 54) / 2. The steps build on each other, and the
    /// test compares pictures across them, so moving a step can change what a later picture is
    /// compared with.
    /// </summary>
    private const string Session = """
        # The lobby as its first player meets it, in the order the log confirms each step.
        wait lobby shown
        wait lobby shop open
        frames 30
        screenshot lobby.png
        click 500 36
        wait lobby language English
        frames 20
        screenshot english.png
        click 120 478
        wait lobby notice open
        frames 40
        screenshot notice.png
        click 480 370
        wait lobby notice closed
        frames 40
        screenshot closed.png
        click 867 36
        frames 10
        screenshot store.png
        # The desktop store's dialog: its first button buys.
        click 300 352
        wait lobby bought
        frames 10
        screenshot bought.png
        # Google sign-in on the desktop: the account prompt's first button is the one account.
        click 610 36
        frames 10
        click 345 352
        wait lobby signed in as Ann
        frames 10
        screenshot signed-in.png
        # Swipe the banner to its next page.
        drag 420 250 120 250
        frames 40
        screenshot banner.png
        # Scroll the list down past sub-game 1, then back up, and start it.
        drag 760 480 760 110
        frames 60
        screenshot scrolled.png
        drag 760 160 760 530
        frames 60
        screenshot top.png
        click 760 192
        wait Game1 Install
        frames 20
        screenshot game1.png
        # Its back button hands back to the lobby.
        click 480 360
        wait lobby back from a sub-game
        frames 10
        screenshot back.png
        """;

    /// <summary>
    /// The session's clicks depend on how many accounts are listed. With this single one the
    /// prompt's first button is clicked at x = 345, while the outcome session, with two accounts,
    /// clicks it at x = 300.
    /// </summary>
    private const string Providers = """
        { "store": { "products": [ { "id": "hexwillow.coin01", "title": "100 coins", "price": "$0.99" } ] },
          "google": { "accounts": [ { "userId": "g-1", "displayName": "Ann", "familyName": "Lee" } ] } }
        """;

    /// <summary>
    /// The purchases come before the switch to English and the sign-ins after it. The Facebook step
    /// takes no picture, so it is covered only by its wait and the app's exit code.
    /// </summary>
    private const string OutcomeSession = """
        # Each outcome of the shop and the sign-ins on the sample provider file, success and failure, in both languages.
        wait lobby shown
        wait lobby shop open
        frames 20
        screenshot lobby.png
        # The store's dialog: buy, cancel, decline.
        click 867 36
        frames 10
        click 300 352
        wait lobby bought
        frames 10
        screenshot bought.png
        click 867 36
        frames 10
        click 480 352
        wait lobby notice open: lobby.buy_failed
        frames 40
        screenshot buy-failed.png
        click 480 370
        wait lobby notice closed
        # In English: the sample's two Google accounts and a cancel.
        click 500 36
        wait lobby language English
        click 610 36
        frames 10
        click 300 352
        wait lobby signed in as Ada
        frames 10
        screenshot signed-in.png
        click 610 36
        frames 10
        click 660 352
        wait lobby notice open: lobby.sign_in_failed
        frames 40
        screenshot sign-in-failed.png
        click 480 370
        wait lobby notice closed
        # Facebook: continue, cancel.
        click 720 36
        frames 10
        click 345 352
        wait lobby signed in as Facebook
        """;

    [WindowFact]
    public void On_the_sample_provider_file_the_lobby_shows_each_purchase_and_sign_in_outcome_in_the_window()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // A subfolder of its own, because both sessions save a lobby.png, a bought.png and a
        // signed-in.png.
        var folder = Directory.CreateDirectory(Path.Combine(ScreenshotFolder, "outcomes")).FullName;
        var session = Path.Combine(folder, "outcomes.session");
        File.WriteAllText(session, OutcomeSession);
        var sample = Path.Combine(AppContext.BaseDirectory, SampleProviderFile.FileName);

        // Disposed when the test method ends, which is before the class's Dispose deletes the data
        // folder the app was given.
        using var app = new AppProcess(["--version-reply", "test-endpoint", "--width", $"{Width}", "--height", $"{Height}",
            "--session", session, "--data-path", data, "--sample-providers", sample]);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), "the session did not end within 120 s\n" + app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        // The data folder started empty, so this file comes from the run: it has to be a
        // byte-for-byte copy of the sample.
        Assert.Equal(File.ReadAllBytes(sample), File.ReadAllBytes(Path.Combine(data, Platform.DesktopProviderFile.FileName)));
        Assert.Contains("lobby bought hexwillow.coin01, coins 100", app.Output);
        Assert.Contains("lobby sign-in failed: The sign-in was cancelled", app.Output);
        Assert.DoesNotContain("ScriptError", app.Output);
        Screenshot Load(string name) => new(Path.Combine(folder, name), Width, Height);

        var lobby = Load("lobby.png");
        var bought = Load("bought.png");
        Assert.True(bought.Differences(lobby, SubtitleText) > 100, "the thanks replace the subtitle");
        var signedIn = Load("signed-in.png");
        Assert.True(signedIn.Differences(bought, SubtitleText) > 100, "the greeting replaces the thanks");
        // A failure is a notice over the lobby: its title and the reason in the popup's body.
        var buyFailed = Load("buy-failed.png");
        var signInFailed = Load("sign-in-failed.png");
        foreach (var notice in new[] { buyFailed, signInFailed })
        {
            notice.Colour(250, 140, PopupPanel, "popup panel");
            Assert.True(notice.Ink(NoticeTitle, PopupPanel) > 100, "the notice's title");
            Assert.True(notice.Ink(NoticeBody, PopupPanel) > 200, "the notice's text");
        }
        Assert.True(signInFailed.Differences(buyFailed, NoticeBody) > 200, "each failure says its own");
    }

    /// <summary>Which of the banner's three page dots is lit (white).</summary>
    private static int LitDot(Screenshot shot) =>
        Assert.Single(Enumerable.Range(0, 3), i => Screenshot.Near(shot.At(468 + 24 * i, 478), (255, 255, 255), 8));

    /// <summary>The banner page's title: a gradient from pale yellow at the top to orange at the bottom.</summary>
    private static void AssertGradient(Screenshot shot)
    {
        // The title's region is split at its middle, y = (270 + 330) / 2 = 300, and each half must
        // hold more than 20 pixels of its end of the gradient.
        var (x0, y0, x1, y1) = WelcomeText;
        // The upper limit on blue keeps white pixels, with blue at 255, from counting as pale
        // yellow.
        Assert.True(shot.Count(x0, y0, x1, (y0 + y1) / 2, c => c.R > 220 && c.G > 200 && c.B > 90 && c.B < 200) > 20, "pale yellow at the top");
        Assert.True(shot.Count(x0, (y0 + y1) / 2, x1, y1, c => c.R > 220 && c.G is > 120 and < 190 && c.B < 60) > 20, "orange at the bottom");
    }

    [WindowFact]
    public void A_scripted_session_switches_language_pops_up_buys_signs_in_swipes_the_banner_scrolls_and_starts_sub_game_1()
    {
        var data = Directory.CreateDirectory(Path.Combine(_folder, "data")).FullName;
        // Has to be in the data folder before the app starts, since this run is not given
        // --sample-providers.
        File.WriteAllText(Path.Combine(data, "desktop-providers.json"), Providers);
        Directory.CreateDirectory(ScreenshotFolder);
        var session = Path.Combine(ScreenshotFolder, "lobby.session");
        File.WriteAllText(session, Session);

        using var app = new AppProcess(["--version-reply", "test-endpoint", "--width", $"{Width}", "--height", $"{Height}",
            "--session", session, "--data-path", data]);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), "the session did not end within 120 s\n" + app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        Assert.Contains("Session finished", app.Output);
        Assert.Contains("lobby bought hexwillow.coin01, coins 100", app.Output);
        // The coins handed to the sub-game include the purchase made earlier in the session.
        Assert.Contains("Game1 Install {\"from\":\"lobby\",\"coins\":100}", app.Output);
        Assert.DoesNotContain("ScriptError", app.Output); // music, effects and every callback ran without a script error
        Screenshot Load(string name) => new(Path.Combine(ScreenshotFolder, name), Width, Height);

        var lobby = Load("lobby.png");
        lobby.Colour(950, 530, Background, "background");
        lobby.Colour(440, 5, TopBar, "top bar");
        lobby.Colour(455, 20, LanguageButton, "language button");
        lobby.Colour(795, 20, ShopButton, "shop button");
        lobby.Colour(30, 100, Banner, "banner");
        lobby.Colour(605, 160, GameCard, "game 1 in the list");
        Assert.True(lobby.Ink(LanguageLabel, LanguageButton) > 40, "the language button has its label");
        AssertGradient(lobby);
        // The subtitle's circle outline: black around white glyphs on the blue banner.
        var (sx0, sy0, sx1, sy1) = SubtitleText;
        // The banner behind the text, #1565C0, has blue at 192, far above the limit of 40, so only
        // the dark outline is counted here.
        Assert.True(lobby.Count(sx0, sy0, sx1, sy1, c => c.R < 30 && c.G < 30 && c.B < 40) > 60, "the outline is drawn");
        Assert.True(lobby.Count(sx0, sy0, sx1, sy1, c => c.R > 220 && c.G > 220 && c.B > 220) > 60, "the glyphs are white");

        var english = Load("english.png");
        Assert.True(english.Differences(lobby, LanguageLabel) > 40, "the language button's label changed");
        Assert.True(english.Differences(lobby, WelcomeText) > 200, "the welcome line changed language");
        english.Colour(455, 20, LanguageButton, "language button");

        var notice = Load("notice.png");
        notice.Colour(250, 140, PopupPanel, "popup panel");
        notice.Colour(405, 350, CloseButton, "close button");
        Assert.True(notice.Ink(NoticeTitle, PopupPanel) > 100, "the popup's title");
        var (br, bg, bb) = notice.At(950, 530);
        // The corner showed the plain background #1B2233 in lobby.png, whose parts 27, 34 and 51
        // add up to 112. Under the mask the sum has to be below 82.
        Assert.True(br + bg + bb < 27 + 34 + 51 - 30, $"the modal mask darkens the lobby: {(br, bg, bb)}");

        var closed = Load("closed.png");
        // The same point was the popup's panel in notice.png, so finding the banner there shows
        // that the popup is gone.
        closed.Colour(250, 140, Banner, "banner again");
        closed.Colour(950, 530, Background, "no mask");

        var store = Load("store.png");
        // The region is 160 by 56, about 8960 pixels, so more than half must have the button's
        // colour. Its middle, 300 352, is where the session clicks to buy.
        Assert.True(store.Count(220, 324, 380, 380, c => Screenshot.Near(c, Screenshot.Hex(StoreButton), 6)) > 5000, "the store's buy button");
        Assert.True(store.Ink((225, 330, 375, 375), StoreButton) > 30, "the buy button has its label");

        var bought = Load("bought.png");
        // Compared with english.png and not lobby.png, because the language switch in between
        // changes texts by itself.
        Assert.True(bought.Differences(english, CoinsLabel) > 30, "the coin count went up");
        Assert.True(bought.Differences(english, SubtitleText) > 100, "the thanks replace the subtitle");
        bought.Colour(950, 530, Background, "the store's dialog is gone");

        var signedIn = Load("signed-in.png");
        Assert.True(signedIn.Differences(bought, SubtitleText) > 100, "the greeting replaces the thanks");
        signedIn.Colour(950, 530, Background, "the account prompt is gone");

        var banner = Load("banner.png");
        Assert.True(banner.Differences(signedIn, WelcomeText) > 200, "the banner shows another page");
        AssertGradient(banner);
        // LitDot looks at x = 468, 492 and 516 on the line y = 478 and fails unless exactly one of
        // them is white, so a page with no lit dot, or two, is caught here as well.
        Assert.NotEqual(LitDot(signedIn), LitDot(banner)); // the page dots follow

        var scrolled = Load("scrolled.png");
        // The point that showed sub-game 1's card in lobby.png. The session dragged the list up by
        // 480 - 110 = 370 pixels.
        scrolled.Colour(605, 160, SoonCard, "a later game where sub-game 1 was");
        Assert.True(scrolled.Differences(signedIn, FirstCardText) > 100, "the top card shows another game");
        Assert.True(scrolled.Ink(FirstCardText, SoonCard) > 100, "with its name");
        var top = Load("top.png");
        top.Colour(605, 160, GameCard, "sub-game 1 back at the top");
        // The second drag goes back by the same 370 pixels, from 160 to 530. Fewer than 20
        // differing pixels are allowed, against more than 100 required in the scrolled picture.
        Assert.True(top.Differences(signedIn, FirstCardText) < 20, "as it was before the scroll");

        var game = Load("game1.png");
        game.Colour(5, 5, GameScreen, "sub-game 1's screen", tolerance: 3);
        game.Colour(385, 340, BackButton, "its back button", tolerance: 3);
        Assert.True(game.Ink((330, 170, 630, 250), GameScreen) > 300, "its title");

        // Taken after the sub-game's back button was clicked. The first point shows that the list
        // is drawn again with sub-game 1 at its top, the second that no mask lies over the corner.
        var back = Load("back.png");
        back.Colour(605, 160, GameCard, "the lobby again");
        back.Colour(950, 530, Background, "with nothing over it");
    }
}
