namespace App.Tests.Docs;

/// <summary>The examples of the documents, run as a reader would run them: the commands as written, in a scratch copy of the repository.</summary>
public sealed class DocumentExampleTests
{
    [Fact]
    public void The_worked_example_is_bundled_and_started_headless_up_to_its_sub_game_taking_a_tap()
    {
        // Standing in for the player: the board's button is at the middle, 493 px down in the default 1280x720 frame.
        using var walk = new DocumentWalk("timeout 60\nwait Game2 board shown\nclick 640 493\nwait Game2 taps 1\n");

        walk.Follow("writing-games.md", "## A worked example");

        Assert.Contains("Game2 Install {\"player\":\"Ada\"}", walk.Output);
        Assert.Contains("Session finished", walk.Output);
        Assert.DoesNotContain("ScriptError", walk.Output);
        Assert.DoesNotContain("Template \"", walk.Output); // the template names no unknown component or field
        Assert.Contains("\"game2.best\"", File.ReadAllText(Path.Combine(walk.Folder, "build", "mygame-data", "prefs.json")));
    }

    [Fact]
    public void The_worked_example_runs_again_on_signed_file_lists_as_the_signing_recipe_builds_them()
    {
        using var walk = new DocumentWalk("timeout 60\nwait Game2 board shown\nclick 640 493\nwait Game2 taps 1\n");

        walk.Follow("writing-games.md", "## A worked example");
        walk.Follow("publishing.md", "## Signing the file lists");

        // The second start checked every list against the public key: a refused one would have left game 2 unstarted.
        Assert.Equal(2, Count(walk.Output, "Session finished"));
        Assert.DoesNotContain("signature", walk.Output);
        foreach (var game in new[] { "0", "2" })
            Assert.StartsWith("1.0.0 " + game + " ", File.ReadAllText(Path.Combine(walk.Folder, "build", "mygame", "cdn", "1.0.0", game, "Android" + game, "files.txt.sig")));
    }

    [Fact]
    public void The_nginx_recipe_brings_the_demo_up_from_nginx_with_and_without_a_version_endpoint()
    {
        // The person at the window is the example session of the running document: it agrees to the update.
        var session = Assert.Single(DocumentSection.Blocks(Repository.Document("running.md"), "## Session files"), b => b.File == "update.session");
        using var walk = new DocumentWalk(session.Text);
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            walk.Follow("publishing.md", "## Serving the CDN and the version reply with nginx", text => text.Replace("8080", port, StringComparison.Ordinal));
        }
        finally
        {
            StopNginx(Path.Combine(walk.Folder, "build", "nginx", "nginx.pid"));
        }

        // Both starts agreed to the update and ran the demo's Setup on the published version.
        Assert.Equal(2, Count(walk.Output, "Dialog shown"));
        Assert.Equal(2, Count(walk.Output, "demo resources 1.0.1"));
        Assert.Equal(2, Count(walk.Output, "Session finished"));
        Assert.Equal(1, Count(walk.Output, "No version endpoint is set (--version-url): the version check is skipped"));
        var access = File.ReadAllText(Path.Combine(walk.Folder, "build", "nginx", "access.log"));
        Assert.Equal(1, Count(access, "\"POST /version HTTP/1.1\" 200"));
        Assert.Equal(2, Count(access, "GET /cdn/1.0.1/0/Android0/files.txt"));
    }

    private static int Count(string text, string part) => text.Split(part).Length - 1;

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The recipe stops its nginx at the end; one left by a failed step is stopped here.</summary>
    private static void StopNginx(string pidFile)
    {
        if (!File.Exists(pidFile) || !int.TryParse(File.ReadAllText(pidFile).Trim(), out var pid)) return;
        try { System.Diagnostics.Process.GetProcessById(pid).Kill(entireProcessTree: true); }
        catch (ArgumentException) { } // gone already
    }
}
