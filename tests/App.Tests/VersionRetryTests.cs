using System.Diagnostics;
using LocalServer;

namespace App.Tests;

/// <summary>The real app, headless on its default fake clock that races ahead, against a CDN that refuses the version file.</summary>
public sealed class VersionRetryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("version-retry-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_refused_version_file_is_asked_for_again_at_most_ten_times_in_ten_seconds()
    {
        // A beta build: the retry notice confirms itself, so only the back-off stands between the app and a flood.
        var (live, _) = VersionScenario.For("normal", "1.0.0");
        using var server = LocalServerHost.Start(new LocalServerOptions
        {
            CdnRoot = Path.Combine(AppContext.BaseDirectory, "content", "cdn"), Version = live with { IsTest = true },
        });
        server.SetFault("/cdn/res_version.txt", new Fault { Status = 503 });
        int VersionRequests() => server.Requests.Count(r => r.Path == "/cdn/res_version.txt");

        using var app = new AppProcess(["--headless", "--local-server", "false", "--version-url", server.VersionUrl,
            "--test-version-url", server.TestVersionUrl, "--cdn-url", server.CdnUrl, "--data-path", Path.Combine(_folder, "data")]);
        var waited = Stopwatch.StartNew();
        while (VersionRequests() == 0)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "no version request within 60 s\n" + app.Output);
            Thread.Sleep(10);
        }
        Thread.Sleep(TimeSpan.FromSeconds(10));

        var count = VersionRequests();
        Assert.True(count is >= 2 and <= 10, $"{count} version requests in 10 s\n" + app.Output[^Math.Min(app.Output.Length, 4000)..]);
    }
}
