using StbImageSharp;

namespace App.Tests;

/// <summary>
/// A sub-game built for the CDN only, as its developer would publish it: the demo content bundled with
/// <c>--cdn-only 1</c>, served by the app's local server, and a first start that asks consent for game 0's update,
/// opens the lobby, starts the sub-game and asks consent again for its download before it installs.
/// </summary>
public sealed class CdnOnlyGameTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cdn-only-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // The consent dialog's confirm button, and the lobby's card of sub-game 1, in a 960x540 window.
    private const string Session = """
        timeout 60
        wait Dialog shown
        frames 10
        click 555 355
        wait lobby shown
        frames 30
        click 760 192
        wait Dialog shown
        frames 10
        screenshot consent.png
        click 555 355
        wait Game1 Install
        """;

    [Fact]
    public void A_cdn_only_sub_game_is_downloaded_with_consent_at_its_first_start_and_installs()
    {
        var content = ContentVariant.Build(_folder, new Dictionary<string, string>(), cdnOnly: [1]);
        Assert.False(Directory.Exists(Path.Combine(content, "packaged", "StreamingAssets", "1")), "game 1 is not packaged");
        var published = Path.Combine(content, "cdn", "1.0.1", "1", "Android1", "lua", "lua_game1.bytes");
        Assert.True(File.Exists(published), "game 1 is on the CDN");
        var session = Path.Combine(_folder, "first-start.session");
        File.WriteAllText(session, Session);
        var data = Path.Combine(_folder, "data");

        using var app = new AppProcess(["--headless", "--width", "960", "--height", "540", "--content-path", content,
            "--data-path", data, "--session", session]);

        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(120)), "the session did not end within 120 s\n" + app.Output);
        Assert.True(app.ExitCode == ShellApp.Success, app.Output);
        var log = app.Output;
        int started = log.IndexOf("lobby starting game 1", StringComparison.Ordinal);
        Assert.True(started > 0, log);
        Assert.Contains("Dialog shown", log[started..]);
        Assert.Contains("Game1 Install {\"from\":\"lobby\",\"coins\":0}", log[started..]);
        Assert.DoesNotContain("StreamingAssets/1/", log); // nothing of game 1 was extracted: it all came from the CDN
        var downloaded = Assert.Single(Directory.GetFiles(data, "lua_game1.bytes", SearchOption.AllDirectories));
        Assert.Equal(File.ReadAllBytes(published), File.ReadAllBytes(downloaded));

        // The sub-game's consent dialog was on the screen: its blue confirm button, beside its label, where the session clicked.
        var shot = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(_folder, "consent.png")), ColorComponents.RedGreenBlue);
        int i = (345 * shot.Width + 505) * 3;
        Assert.True(Math.Abs(shot.Data[i] - 46) < 8 && Math.Abs(shot.Data[i + 1] - 120) < 8 && Math.Abs(shot.Data[i + 2] - 201) < 8,
            $"the confirm button: {(shot.Data[i], shot.Data[i + 1], shot.Data[i + 2])}");
    }
}
