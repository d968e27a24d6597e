using System.Net;
using WebRequest = scenelib.WebRequest;
using System.Text;
using Engine.Tests.Assets;
using Engine.Tests.Audio;
using Engine.Tests.Core;
using scenelib;
using scenelib.Rendering;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly LoopbackServer _server = new();
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "webreq-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests() => Application.PersistentDataPath = _dataRoot;

    public void Dispose()
    {
        _server.Dispose();
        Log.RemoveSink(_engine.Log);
        Application.PersistentDataPath = null;
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    /// <summary>Runs frames until the request is done; records the thread and frame it completed on.</summary>
    private (int Thread, int Frame) Run(WebRequest request)
    {
        int thread = -1, frame = -1;
        var operation = request.SendWebRequest();
        operation.Completed += _ => { thread = Environment.CurrentManagedThreadId; frame = Time.FrameCount; };
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!operation.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "request did not complete");
            Thread.Sleep(2);
            _engine.Loop.RunFrame();
        }
        Assert.True(request.IsDone);
        return (thread, frame);
    }

    [Fact]
    public void A_get_completes_on_the_main_thread_in_a_later_frame_with_the_text_decoded_by_its_charset()
    {
        _server.Reply("/hello", 200, Encoding.Latin1.GetBytes("caf\u00e9"), "text/plain; charset=iso-8859-1");
        using var request = WebRequest.Get(_server.Url("/hello"));
        int sentInFrame = Time.FrameCount;

        var (thread, frame) = Run(request);

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(frame > sentInFrame);
        Assert.Equal("caf\u00e9", request.Text);
        Assert.Equal(200, request.ResponseCode);
        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal("text/plain; charset=iso-8859-1", request.GetResponseHeader("content-type"));
    }

    public static TheoryData<string, bool, bool, string> Failures => new()
    {
        { "missing", false, true, "HTTP/1.1 404 Not Found" },
        { "broken", false, true, "HTTP/1.1 500 Internal Server Error" },
        { "refused", true, false, "" },
        { "not-http", true, false, "\"ftp://127.0.0.1/file\" is not an http or https address" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_show_in_the_flags_and_the_error_text_and_an_error_body_stays_readable(string kind, bool network, bool http, string error)
    {
        _server.Reply("/broken", 500, "oops"u8.ToArray(), "text/plain");
        string url = kind switch
        {
            "refused" => $"http://127.0.0.1:{ClosedPort()}/",
            "not-http" => "ftp://user:S3CRET@127.0.0.1/file?token=S3CRET",
            _ => _server.Url("/" + kind),
        };
        using var request = WebRequest.Get(url);

        Run(request);

        Assert.Equal(network, request.IsNetworkError);
        Assert.Equal(http, request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Contains(error, request.Error);
        Assert.DoesNotContain("S3CRET", request.Error);
        if (kind == "broken") Assert.Equal("oops", request.Text);
        if (network) Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_raw_post_sends_method_body_content_type_and_headers()
    {
        string? seen = null;
        _server.On("/echo", c =>
        {
            using var reader = new StreamReader(c.Request.InputStream);
            seen = $"{c.Request.HttpMethod}|{c.Request.ContentType}|{c.Request.Headers["X-Token"]}|{reader.ReadToEnd()}";
            c.Response.OutputStream.Write("ok"u8);
        });
        using var request = WebRequest.Post(_server.Url("/echo"), Encoding.UTF8.GetBytes("{\"a\":1}"), "application/json");
        request.SetRequestHeader("X-Token", "t1");

        Run(request);

        Assert.Equal("POST|application/json|t1|{\"a\":1}", seen);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void A_form_post_carries_its_fields_and_binary_sections_as_multipart()
    {
        string? contentType = null, body = null;
        _server.On("/form", c =>
        {
            contentType = c.Request.ContentType;
            using var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8);
            body = reader.ReadToEnd();
        });
        var form = new WebForm();
        form.AddField("user", "\u5f20\u4e09");
        form.AddField("level", 7);
        form.AddBinaryData("shot", "PNGDATA"u8.ToArray(), "shot.png", "image/png");
        using var request = WebRequest.Post(_server.Url("/form"), form);

        Run(request);

        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        Assert.Contains("name=\"user\"", body);
        Assert.Contains("\u5f20\u4e09", body);
        Assert.Contains("name=\"level\"", body);
        Assert.Contains("\r\n7\r\n", body);
        Assert.Contains("filename=\"shot.png\"", body);
        Assert.Contains("image/png", body);
        Assert.Contains("PNGDATA", body);
    }

    [Fact]
    public void Form_names_and_headers_that_would_break_the_message_are_refused()
    {
        var form = new WebForm();
        Assert.Throws<ArgumentException>(() => form.AddField("a\r\nb", "x"));
        Assert.Throws<ArgumentException>(() => form.AddBinaryData("f", [], "a\".png"));
        using var request = WebRequest.Get(_server.Url("/"));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A", "1\r\nX-B: 2"));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X A", "1"));
        Assert.Throws<ArgumentException>(() => new WebRequest("http://x/", "get me"));
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.GetAudioClip("http://x/", (AudioFormat)42));
    }

    [Fact]
    public void A_file_download_replaces_the_target_only_when_it_succeeds()
    {
        _server.Reply("/file", 200, "new content"u8.ToArray());
        _server.Reply("/gone", 404, "not found page"u8.ToArray(), "text/html");
        var target = Path.Combine(_dataRoot, "dl", "data.bin");

        using (var ok = new WebRequest(_server.Url("/file"), "GET", new DownloadHandlerFile("dl/data.bin"))) Run(ok);
        Assert.Equal("new content", File.ReadAllText(target));

        using (var failed = new WebRequest(_server.Url("/gone"), "GET", new DownloadHandlerFile(target)))
        {
            Run(failed);
            Assert.True(failed.IsHttpError);
        }
        Assert.Equal("new content", File.ReadAllText(target));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Theory]
    [InlineData("../outside.bin")]
    [InlineData("/tmp/outside.bin")]
    [InlineData("")]
    public void A_file_download_outside_the_data_root_is_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => new DownloadHandlerFile(path));
    }

    [Fact]
    public void A_texture_download_decodes_the_image_and_a_body_that_is_no_image_gives_no_texture()
    {
        var pixels = new byte[3 * 2 * 4];
        pixels[0] = 255; pixels[3] = 255;
        _server.Reply("/img.png", 200, PngEncoder.Encode(pixels, 3, 2), "image/png");
        _server.Reply("/bad.png", 200, "not an image"u8.ToArray(), "image/png");

        using var good = WebRequest.GetTexture(_server.Url("/img.png"));
        Run(good);
        var texture = DownloadHandlerTexture.GetContent(good);
        Assert.True(texture != null);
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));

        using var bad = WebRequest.GetTexture(_server.Url("/bad.png"));
        Run(bad);
        Assert.True(DownloadHandlerTexture.GetContent(bad) == null);
        Assert.Contains("could not be decoded", bad.Error);
    }

    [Fact]
    public void Bundle_and_audio_downloads_give_their_assets_and_nothing_after_an_error()
    {
        _server.Reply("/ui.bundle", 200, new TestBundle("ui").Text("greeting", "hi").Build());
        _server.Reply("/beep.wav", 200, TestClips.Wav(0.25f), "audio/wav");

        using var bundleRequest = WebRequest.GetAssetBundle(_server.Url("/ui.bundle"), uint.MaxValue);
        Run(bundleRequest);
        var bundle = DownloadHandlerAssetBundle.GetContent(bundleRequest);
        Assert.True(bundle != null);
        Assert.Equal("hi", bundle!.LoadAsset<TextAsset>("greeting")!.Text);
        bundle.Unload(true);

        using var clipRequest = WebRequest.GetAudioClip(_server.Url("/beep.wav"), AudioFormat.Wav);
        Run(clipRequest);
        var clip = DownloadHandlerAudioClip.GetContent(clipRequest);
        Assert.True(clip != null);
        Assert.Equal("beep", clip!.Name);
        Assert.Equal(0.25f, clip.Length, 3);

        using var missing = WebRequest.GetAudioClip(_server.Url("/none.wav"), AudioFormat.Wav);
        Run(missing);
        Assert.True(DownloadHandlerAudioClip.GetContent(missing) == null);
        Assert.True(missing.IsHttpError);
    }

    [Fact]
    public void A_bundle_download_whose_header_has_nulls_completes_as_an_error()
    {
        _server.Reply("/null.bundle", 200, TestBundle.WithHeader("""{"format":1,"name":null,"assets":[]}"""));
        using var request = WebRequest.GetAssetBundle(_server.Url("/null.bundle") + "?sig=secret", uint.MaxValue);

        Run(request);

        Assert.True(DownloadHandlerAssetBundle.GetContent(request) == null);
        Assert.Equal($"downloaded asset bundle from \"{_server.Url("/null.bundle")}\" could not be loaded", request.Error);
        Assert.True(_engine.Log.Contains("header names no bundle", LogLevel.Error));
    }

    public static TheoryData<string, int, bool> OversizedBodies => new()
    {
        { "a plain body past the limit", (64 << 20) + 1, false },
        { "a small gzip body that inflates past the limit", (64 << 20) + 1, true },
    };

    [Theory]
    [MemberData(nameof(OversizedBodies))]
    public void A_buffered_body_past_the_limit_fails_the_request_and_keeps_nothing(string what, int inflatedSize, bool gzip)
    {
        var zeros = new byte[inflatedSize];
        byte[] body = zeros;
        if (gzip)
        {
            using var packed = new MemoryStream();
            using (var z = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(zeros);
            body = packed.ToArray();
        }
        _server.On("/big", c =>
        {
            if (gzip) c.Response.AddHeader("Content-Encoding", "gzip");
            c.Response.OutputStream.Write(body);
        });
        using var request = WebRequest.Get(_server.Url("/big"));

        Run(request);

        Assert.True(request.IsNetworkError, what);
        Assert.Equal($"response body exceeds the limit of {DownloadHandler.MaxBufferedBytes} bytes", request.Error);
        Assert.Empty(request.DownloadHandler!.Data);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void A_set_timeout_ends_a_slow_exchange_as_a_network_error()
    {
        using var release = new ManualResetEventSlim();
        _server.On("/slow", _ => release.Wait(TimeSpan.FromSeconds(10)));
        using var request = WebRequest.Get(_server.Url("/slow"));
        request.Timeout = 1;

        Run(request);
        release.Set();

        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void A_request_released_in_flight_completes_aborted_and_its_handler_makes_nothing()
    {
        using var release = new ManualResetEventSlim();
        var pixels = new byte[4];
        _server.On("/late.png", c => { release.Wait(TimeSpan.FromSeconds(10)); c.Response.OutputStream.Write(PngEncoder.Encode(pixels, 1, 1)); });
        var request = WebRequest.GetTexture(_server.Url("/late.png"));
        var operation = request.SendWebRequest();
        _engine.Loop.RunFrame();

        request.Dispose();
        release.Set();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!operation.IsDone && DateTime.UtcNow < deadline) { Thread.Sleep(2); _engine.Loop.RunFrame(); }

        Assert.True(operation.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
        Assert.True(DownloadHandlerTexture.GetContent(request) == null);
        Assert.Throws<ObjectDisposedException>(() => request.SendWebRequest());
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        _server.Reply("/once", 200, []);
        using var request = WebRequest.Get(_server.Url("/once"));
        Run(request);
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }

    private static int ClosedPort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
