/*
 * Drives HTTPConnector through real requests to a local server and checks what its callbacks
 * receive, on which thread, and when the request behind them is released. A test starts an
 * exchange, then steps scene frames through RunUntil until the callback has stored something, and
 * asserts on the stored values. The connector belongs to the scene, so the constructor removes a
 * leftover one before it builds a new scene. Nothing completes unless frames are stepped.
 */
using System.Text;
using Framework.GameCore.Service;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.Network;

/// <summary>The connector's exchanges against a loopback Kestrel server, stepped frame by frame on a fake clock.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class HTTPConnectorTests : IDisposable
{
    private readonly HttpTestServer _server = new();
    private readonly SceneFixture _scene;
    /// <summary>
    /// The tests step the frames themselves, so callbacks have to report the thread that the test
    /// runs on.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public HTTPConnectorTests()
    {
        // The connector is a per-process singleton: one left by an earlier world goes first.
        if (HTTPConnector.HasInstance()) scenelib.Object.DestroyImmediate(HTTPConnector.Instance!.SceneObject);
        _scene = new SceneFixture();
    }

    public void Dispose() => _server.Dispose();

    private static HTTPConnector Connector => HTTPConnector.Instance!;

    /// <summary>Steps frames until <paramref name="done"/> holds (20 s at most), then one more.</summary>
    private void RunUntil(Func<bool> done)
    {
        // The limit uses real time, because the server and the sockets do not follow the scene's
        // clock.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the exchange did not complete");
            Thread.Sleep(1);
            _scene.Frame();
        }
        // The request is released after its callback returns, so one more frame lets that finish
        // before a test checks it.
        _scene.Frame();
    }

    /// <summary>
    /// An HTTP error still delivers the reply's body, whereas a refused connection has none. "*"
    /// accepts any error text that is not empty, since the wording of a network failure is not
    /// fixed here.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, string> GetOutcomes => new()
    {
        // path, network error, HTTP error, error text (null: none), response text
        { "hello", false, false, null, "reply to /hello" },
        { "status/404", false, true, "HTTP/1.1 404 Not Found", "status 404" },
        { "status/500", false, true, "HTTP/1.1 500 Internal Server Error", "status 500" },
        // The error text does not take the server's own phrase.
        { "status/404?phrase=Gone%20Fishing", false, true, "HTTP/1.1 404 Not Found", "status 404" },
        { "refused", true, false, "*", "" },
    };

    [Theory]
    [MemberData(nameof(GetOutcomes))]
    public void Get_calls_back_once_on_the_main_thread_in_a_later_frame_and_releases_the_request_afterwards(
        string path, bool networkError, bool httpError, string? error, string text)
    {
        string url = path == "refused" ? HttpTestServer.RefusedUrl() : _server.Url(path);
        var seen = new List<(bool Done, bool Network, bool Http, string? Error, string Text, int Thread)>();
        WebRequest? kept = null;

        Connector.Get(url, r =>
        {
            kept = r;
            // The values are copied inside the callback because the request is released soon after
            // it returns.
            seen.Add((r.IsDone, r.IsNetworkError, r.IsHttpError, r.Error, r.Text, Environment.CurrentManagedThreadId));
        });
        // Get must return before it calls back, even when the connection is refused.
        Assert.Empty(seen);
        RunUntil(() => seen.Count > 0);
        // Gives a second callback the chance to appear, which Assert.Single would then report.
        _scene.Frame();

        var (done, network, http, errorText, body, thread) = Assert.Single(seen);
        Assert.True(done);
        Assert.Equal((networkError, httpError, text), (network, http, body));
        if (error == "*") Assert.False(string.IsNullOrEmpty(errorText));
        else Assert.Equal(error, errorText);
        Assert.Equal(_mainThread, thread);
        // Sending again throws once the request is disposed, which is how the tests observe the
        // release.
        Assert.Throws<ObjectDisposedException>(() => kept!.SendWebRequest());
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_and_a_raw_post_sends_its_bytes_with_its_content_type()
    {
        var form = new WebForm();
        form.AddField("platform", "IOS");
        // A WebForm keeps a field with an empty value; the reply shows it as "empty=".
        form.AddField("empty", "");
        form.AddField("level", 3);
        string? formReply = null, rawReply = null;
        // The 0x00 and 0xFF bytes would not survive a detour through text.
        byte[] raw = [0x7B, 0x00, 0xFF, 0x7D];

        Connector.Post(_server.Url("form"), form, r => formReply = r.Text);
        RunUntil(() => formReply != null);
        // Sent once the form post has finished, so that the server's last request is this one.
        Connector.Post(_server.Url("raw"), raw, "application/x-thing; v=1", r => rawReply = r.Text);
        RunUntil(() => rawReply != null);

        Assert.Equal("platform=IOS\nempty=\nlevel=3", formReply);
        var last = _server.Last;
        Assert.Equal(("POST", "/raw", "application/x-thing; v=1"), (last.Method, last.Path, last.ContentType));
        Assert.Equal(raw, last.Body);
        Assert.Equal("reply to /raw", rawReply);
    }

    [Theory]
    [InlineData("stored", true)]
    [InlineData("status/500", false)]
    public void UploadByPut_sends_a_PUT_with_the_body_and_reports_whether_it_succeeded(string path, bool expected)
    {
        // Null means not called yet, which keeps a reported false apart from a missing callback.
        bool? result = null;

        Connector.UploadByPut(_server.Url(path), Encoding.UTF8.GetBytes("content"), ok => result = ok);
        RunUntil(() => result != null);

        Assert.Equal(expected, result);
        Assert.Equal("PUT", _server.Last.Method);
        Assert.Equal("content", Encoding.UTF8.GetString(_server.Last.Body));
    }

    [Fact]
    public void The_texture_bundle_and_clip_downloads_call_back_with_their_object_or_with_null_after_a_failure()
    {
        // The six downloads run at the same time and may finish in any order, so each stores its
        // result under its own name.
        var results = new Dictionary<string, object?>();

        Connector.GetTexture(_server.Url("png"), t => results["texture"] = t);
        Connector.GetTexture(_server.Url("status/404"), t => results["missing texture"] = t);
        // This reply succeeds but its body is text, so decoding fails and the callback gets null,
        // as it does after an HTTP error.
        Connector.GetTexture(_server.Url("hello"), t => results["not an image"] = t);
        Connector.GetAssetBundle(_server.Url("status/404"), b => results["missing bundle"] = b);
        Connector.GetAudioClip(_server.Url("status/404"), c => results["missing clip"] = c, AudioFormat.Wav);
        Connector.GetAudioClip(HttpTestServer.RefusedUrl(), c => results["refused clip"] = c, AudioFormat.Ogg);
        RunUntil(() => results.Count == 6);

        var texture = Assert.IsType<Texture2D>(results["texture"]);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.All(results.Where(r => r.Key != "texture"), r => Assert.Null(r.Value));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_its_request_is_still_released()
    {
        using var log = new LogCapture();
        WebRequest? kept = null;
        int calls = 0;

        Connector.Get(_server.Url("hello"), r =>
        {
            // Stored before the throw, otherwise RunUntil would never see that the callback ran.
            kept = r;
            calls++;
            throw new InvalidOperationException("callback broke");
        });
        RunUntil(() => kept != null);
        _scene.Frame();

        Assert.Equal(1, calls);
        Assert.Contains(log.Messages, m => m.Contains("callback broke"));
        Assert.Throws<ObjectDisposedException>(() => kept!.SendWebRequest());
    }

    [Fact]
    public void Destroying_the_connector_ends_the_exchanges_in_flight_without_their_callbacks()
    {
        int calls = 0;
        Connector.Get(_server.Url("hello"), _ => calls++);

        scenelib.Object.DestroyImmediate(Connector.SceneObject);
        // No callback is expected, so there is nothing to wait for: twenty frames over at least
        // 100 ms give a late reply time to show up.
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(5);
            _scene.Frame();
        }

        Assert.Equal(0, calls);
        Assert.False(HTTPConnector.HasInstance());
    }

    [Fact]
    public void DownloadFile_writes_the_body_under_the_data_root_and_leaves_the_file_alone_after_a_failure()
    {
        string root = Path.Combine(Path.GetTempPath(), "http-connector-" + Guid.NewGuid().ToString("N"));
        Application.PersistentDataPath = root;
        try
        {
            WebRequest? ok = null, failed = null;
            Connector.DownloadFile(_server.Url("bytes/5000"), "cache/file.bin", r => ok = r);
            RunUntil(() => ok != null);
            // Aims at the same file as the first download, so a length that is still 5000 shows
            // that the error body did not replace it.
            Connector.DownloadFile(_server.Url("status/500"), "cache/file.bin", r => failed = r);
            RunUntil(() => failed != null);

            Assert.Null(ok!.Error);
            Assert.True(failed!.IsHttpError);
            Assert.Equal(5000, new FileInfo(Path.Combine(root, "cache", "file.bin")).Length);
        }
        finally
        {
            // The data path is static and would otherwise carry over into later tests.
            Application.PersistentDataPath = null!;
            Directory.Delete(root, recursive: true);
        }
    }
}
