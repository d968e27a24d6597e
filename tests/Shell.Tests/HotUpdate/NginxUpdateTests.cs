/*
 * Runs game 0's update from version folder 2.0.0 with nginx serving the fixture's CDN folder. The
 * constructor starts nginx over that folder and then points the fixture's CDN address at it, so
 * both must happen before a test starts a preload. Each test installs the old set, publishes the
 * new one, and judges the run by the files left on disk and by nginx's access log.
 */
using Framework.GameCore;
using Shell.Tests.Core;

namespace Shell.Tests.HotUpdate;

/// <summary>The same updates against Debian's nginx as the CDN origin, as a deployment would serve them.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class NginxUpdateTests : IDisposable
{
    private readonly UpdateFixture _f = new();
    private readonly NginxOrigin _nginx;

    public NginxUpdateTests()
    {
        _nginx = NginxOrigin.Start(_f.Cdn);
        _f.CdnUrl = _nginx.CdnUrl;
    }

    public void Dispose()
    {
        _nginx.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// Both sets give ui/big.bytes 300,000 bytes, so its length alone cannot show that it changed.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Old = new()
    {
        ["lua/lua.bytes"] = UpdateFixture.Bytes("old scripts"),
        ["ui/big.bytes"] = new byte[300_000],
    };

    private static readonly Dictionary<string, byte[]> New = new()
    {
        ["lua/lua.bytes"] = UpdateFixture.Bytes("new scripts"),
        ["ui/big.bytes"] = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray(),
    };

    [Fact]
    public void Changed_files_come_from_nginx_with_the_version_file_and_list_before_them()
    {
        _f.Installed(0, Old);
        _f.Publish("2.0.0", 0, New);
        _f.PublishVersion("2.0.0\n");
        _f.RunToCompletion(_f.Start(0));

        foreach (var (name, bytes) in New) Assert.Equal(bytes, File.ReadAllBytes(UpdateFixture.Local(0, name)));
        // Takes the request between the first quotes, then its second word, and drops the query:
        // "GET /cdn/res_version.txt?v=1 HTTP/1.1" gives /cdn/res_version.txt.
        var paths = _nginx.AccessLog.Select(l => l.Split('"')[1].Split(' ')[1].Split('?')[0]).ToArray();
        Assert.Equal(["/cdn/res_version.txt", "/cdn/2.0.0/0/Android0/files.txt", "/cdn/2.0.0/0/Android0/lua/lua.bytes", "/cdn/2.0.0/0/Android0/ui/big.bytes"], paths);
        Assert.NotNull(GameResourceManager.GetResource(0));
    }

    [Fact]
    public void A_file_missing_on_nginx_fails_the_update_and_keeps_the_old_set()
    {
        _f.Installed(0, Old);
        _f.Publish("2.0.0", 0, New);
        // Deleted after publishing, so the published list still names the file and the update asks
        // for it.
        File.Delete(Path.Combine(_f.CdnFolder("2.0.0", 0), "ui", "big.bytes"));
        _f.PublishVersion("2.0.0");
        _f.RunToCompletion(_f.Start(0));

        foreach (var (name, bytes) in Old) Assert.Equal(bytes, File.ReadAllBytes(UpdateFixture.Local(0, name)));
        Assert.Empty(_f.Leftovers());
        Assert.Contains(_nginx.AccessLog, l => l.Contains("/ui/big.bytes") && l.Contains("\" 404 "));
    }
}
