using scenelib;

namespace Engine.Tests;

public sealed class ApplicationTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly Action<Uri> _opener = Application.UrlOpener;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        Application.UrlOpener = _opener;
        Application.PersistentDataPath = null;
        Application.Identifier = "com.shell.game";
        _folder.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/update?x=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OpenURL_opens_only_http_and_https(string url, bool opened)
    {
        var seen = new List<Uri>();
        Application.UrlOpener = seen.Add;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Application.OpenURL(url); }
        finally { Log.RemoveSink(log); }

        Assert.Equal(opened, seen.Count == 1);
        Assert.Equal(!opened, log.Contains("OpenURL refused", LogLevel.Warning));
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Application.OpenURL("https://example.com"); }
        finally { Log.RemoveSink(log); }
        Assert.True(log.Contains("no browser", LogLevel.Error));
    }

    [Theory]
    [InlineData("myapp://cb?access_token=S3CRET", "OpenURL refused \"myapp://cb\"")]
    [InlineData("ftp://user:S3CRET@example.com/file", "OpenURL refused \"ftp://example.com/file\"")]
    [InlineData("https://user:S3CRET@example.com/cb?token=S3CRET", "OpenURL \"https://example.com/cb\"")]
    public void Logged_addresses_carry_no_user_info_or_query(string url, string logged)
    {
        Application.UrlOpener = _ => throw new InvalidOperationException("no browser");
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Application.OpenURL(url); }
        finally { Log.RemoveSink(log); }
        Assert.True(log.Contains(logged), string.Join(" | ", log.Lines));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("S3CRET", StringComparison.Ordinal));
    }

    [Fact]
    public void The_data_root_follows_XDG_DATA_HOME_and_is_created_private()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _folder.Path);
        Application.Identifier = "com.test.app";

        var root = Application.PersistentDataPath;

        Assert.Equal(Path.Combine(_folder.Path, "com.test.app"), root);
        Assert.True(Directory.Exists(root));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, TempFolder.ModeOf(root));
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored_for_the_home_folder()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
        Application.Identifier = "com.test.app";
        var expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "com.test.app");
        try { Assert.Equal(expected, Application.PersistentDataPath); }
        finally { if (Directory.Exists(expected) && !Directory.EnumerateFileSystemEntries(expected).Any()) Directory.Delete(expected); }
    }

    [Fact]
    public void An_override_of_the_data_root_wins()
    {
        Application.PersistentDataPath = _folder.File("custom");
        Assert.Equal(_folder.File("custom"), Application.PersistentDataPath);
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("../escape")]
    public void Identifiers_that_are_not_a_plain_folder_name_are_refused(string id)
    {
        Assert.Throws<ArgumentException>(() => Application.Identifier = id);
        Assert.Equal("com.shell.game", Application.Identifier);
    }
}
