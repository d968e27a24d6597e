using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace App.Tests;

/// <summary>
/// The update's commit killed at each of its steps, then the app started once more. The environment variable
/// SHELLGAME_COMMIT_FAULT, read by the update's commit only and advertised nowhere else, makes the app end itself with
/// SIGKILL at that step: a number n once n changed files are in place (0: right after the commit journal is on disk),
/// "list" once the new file list is written. The demo's update of game 0 from the packaged version to the published
/// one changes a few files, its manifest first. After the kill, one plain start must finish the commit from its
/// journal before it compares anything, so it fetches no file again, every listed file matches the published list,
/// nothing is left staged, and the scripts' Setup runs. scripts/kill-test.sh is the random companion of this test.
/// </summary>
public sealed class UpdateKillTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("app-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static string Cdn => Path.Combine(AppContext.BaseDirectory, "content", "cdn");

    private static string GameFolder(string data) => Path.Combine(data, "com.mirebolt.cauldrey.test", "0");

    /// <summary>name to MD5 of a game 0 file list.</summary>
    private static Dictionary<string, string> List(string path) =>
        File.ReadAllLines(path).Select(l => l.Split('|')).ToDictionary(f => f[0], f => f[1]);

    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    public static TheoryData<string> KillPoints => new() { "0", "1", "middle", "last", "list" };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_commit_killed_at_any_step_is_finished_by_one_restart_without_fetching_again(string point)
    {
        var published = File.ReadAllText(Path.Combine(Cdn, "res_version.txt")).Trim();
        var newListPath = Path.Combine(Cdn, published, "0", "Android0", "files.txt");
        var newList = List(newListPath);
        var packaged = List(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "packaged"), "files.txt", SearchOption.AllDirectories)
            .Single(p => p.EndsWith(Path.Combine("0", "Android0", "files.txt"), StringComparison.Ordinal)));
        int changed = newList.Count(f => packaged.GetValueOrDefault(f.Key) != f.Value);
        Assert.True(changed >= 3, "the demo update changes too few files to have a middle");
        int renames = point switch { "middle" => changed / 2, "last" or "list" => changed, _ => int.Parse(point) };
        var data = Path.Combine(_folder, "data");
        var game = GameFolder(data);

        using (var killed = Start(data, point == "list" ? "list" : renames.ToString()))
        {
            Assert.True(killed.WaitForExit(TimeSpan.FromSeconds(60)), "the fault point was not reached\n" + killed.Output);
            Assert.True(killed.ExitCode == 128 + 9, $"exit {killed.ExitCode}\n{killed.Output}");
        }
        // The kill landed where it was asked to: exactly that many changed files are new, the list is new only after it.
        int matching = newList.Count(f => File.Exists(Path.Combine(game, f.Key)) && Md5(Path.Combine(game, f.Key)) == f.Value);
        Assert.Equal(newList.Count - changed + renames, matching);
        Assert.Equal(point == "list", File.ReadAllText(Path.Combine(game, "files.txt")) == File.ReadAllText(newListPath));

        using var restarted = Start(data, fault: null);
        Assert.True(restarted.WaitForOutput("demo Setup", TimeSpan.FromSeconds(60)), restarted.Output);
        restarted.Signal(PosixSignal.SIGTERM);
        Assert.True(restarted.WaitForExit(TimeSpan.FromSeconds(10)), restarted.Output);

        Assert.Contains("Finishing the update of", restarted.Output);
        Assert.Contains("跟CDN一样不需要更新", restarted.Output);
        Assert.DoesNotContain("线程下载", restarted.Output);
        foreach (var (name, md5) in newList) Assert.True(Md5(Path.Combine(game, name)) == md5, name + " does not match the published list");
        Assert.Equal(File.ReadAllText(newListPath), File.ReadAllText(Path.Combine(game, "files.txt")));
        Assert.False(Directory.Exists(Path.Combine(game, ".staging")), "staging is left");
    }

    /// <summary>The developer boot on the local server: no version check and no consent, so nothing waits for a click.</summary>
    private static AppProcess Start(string data, string? fault) => new(
        ["--headless", "--frames", "0", "--developer-boot", "--data-path", data],
        environment: fault == null ? null : new Dictionary<string, string> { ["SHELLGAME_COMMIT_FAULT"] = fault });
}
