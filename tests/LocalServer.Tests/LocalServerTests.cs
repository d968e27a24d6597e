/*
 * Runs a LocalServerHost against a small temporary tree and checks its file serving, version
 * endpoints, injected faults and start-up over loopback. The constructor writes the tree before it
 * starts the server; tests then steer the running server through Version, TestVersion and
 * SetFault, and read back what it saw from Requests and the log queue. Requests go through a
 * shared HttpClient, or through a raw TcpClient where the exact bytes matter. xUnit builds a new
 * instance for each test case, so the request record starts empty, and tests may compare it as a
 * whole.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using LocalServer;
using Tools.Tests;

namespace LocalServer.Tests;

public sealed class LocalServerTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LocalServerHost _server;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Byte i is i * 7 cut to eight bits, so byte 37 is 259 - 256 = 3. The content varies from byte
    /// to byte, and a body that is cut short or altered cannot compare equal.
    /// </summary>
    private readonly byte[] _bundle = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
    /// <summary>
    /// Filled through the server's Log option, which may be called on a thread other than the
    /// test's, hence a concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _log = new();

    public LocalServerTests()
    {
        _temp.Put("cdn/res_version.txt", "1.0.0");
        _temp.Put("cdn/1.0.0/0/Android0/ui/a.bytes", _bundle);
        // Lies beside the cdn folder, not below it, so its text can only show up in an answer if a
        // path has climbed out of CdnRoot.
        _temp.Put("secret.txt", "outside the tree");
        _server = LocalServerHost.Start(new LocalServerOptions { CdnRoot = _temp.Sub("cdn"), Log = _log.Enqueue });
    }

    public void Dispose()
    {
        // The server goes before the folder, so that the files are not deleted while they may
        // still be served.
        _http.Dispose();
        _server.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// The server maps /cdn/ to CdnRoot, so this is the address of the bundle that the constructor
    /// puts under cdn/1.0.0.
    /// </summary>
    private const string BundlePath = "/cdn/1.0.0/0/Android0/ui/a.bytes";

    /// <summary>
    /// Url ends in a slash and the paths given here begin with one; the trim keeps them from
    /// doubling. GetAsync without an option completes once the whole body is buffered, so tests
    /// that look at headers before the body call the client themselves.
    /// </summary>
    private Task<HttpResponseMessage> Get(string path) => _http.GetAsync(_server.Url.TrimEnd('/') + path);

    /// <summary>
    /// Without an argument this is a well-formed version request: a multipart form with the one
    /// field platform = IOS. A given form replaces it entirely.
    /// </summary>
    private Task<HttpResponseMessage> PostVersion(HttpContent? form = null) =>
        _http.PostAsync(_server.VersionUrl, form ?? new MultipartFormDataContent { { new StringContent("IOS"), "platform" } });

    [Fact]
    public async Task Serves_the_cdn_tree_on_loopback_and_records_every_request()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.Url);
        // The query does not take part in finding the file, but it is recorded, as the list below
        // shows.
        Assert.Equal("1.0.0", await (await Get("/cdn/res_version.txt?v=20260507020709")).Content.ReadAsStringAsync());
        var response = await Get(BundlePath + "?v=1");
        Assert.Equal(_bundle.Length, response.Content.Headers.ContentLength);
        Assert.Equal(_bundle, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await Get("/cdn/1.0.0/0/Android0/missing.bytes")).StatusCode);

        // Each request was awaited before the next was sent, so the order is fixed. Path and query
        // are kept apart, a missing file is recorded with its 404, and the platform is null
        // because only version forms carry one.
        Assert.Equal(
            [new RequestRecord("GET", "/cdn/res_version.txt", "?v=20260507020709", 200, null, false),
             new RequestRecord("GET", BundlePath, "?v=1", 200, null, false),
             new RequestRecord("GET", "/cdn/1.0.0/0/Android0/missing.bytes", "", 404, null, false)],
            _server.Requests);
    }

    [Theory]
    [InlineData("/cdn/../secret.txt")]
    [InlineData("/cdn/%2e%2e/secret.txt")]
    [InlineData("/cdn/1.0.0/..%2f..%2fsecret.txt")]
    [InlineData("/cdn/%2Ftmp/secret.txt")]
    [InlineData("/cdn/1.0.0\\..\\..\\secret.txt")]
    [InlineData("/cdn/")]
    public async Task No_request_path_leaves_the_cdn_tree(string path)
    {
        // HttpClient would resolve a path such as /cdn/../secret.txt to /secret.txt before sending
        // it. Writing the request by hand delivers the path to the server as it stands.
        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(_server.Url).Port);
        var stream = socket.GetStream();
        // Connection: close makes the server end the connection after its answer; without it
        // ReadToEndAsync would go on waiting for more.
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n"));
        var answer = await new StreamReader(stream).ReadToEndAsync();
        Assert.DoesNotContain("outside the tree", answer);
        // Both codes count as a refusal: a path may be rejected as malformed or simply not be
        // found. This also covers /cdn/, which names the folder itself and no file.
        Assert.Matches("^HTTP/1.1 (400|404)", answer);
    }

    [Fact]
    public async Task The_version_endpoint_answers_a_multipart_post_with_the_platform_field()
    {
        var response = await PostVersion();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var r = json.RootElement;
        Assert.Equal("1.0.0", r.GetProperty("version").GetString());
        Assert.Equal("1", r.GetProperty("language_version").GetString());
        Assert.False(r.GetProperty("maintenance").GetBoolean());
        Assert.False(r.GetProperty("is_test").GetBoolean());
        Assert.Equal(_server.CdnUrl, r.GetProperty("ab_link").GetString());
        // GetProperty throws when a name is absent, so these lines also require that an unset link
        // is written as an explicit null.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("api_link").ValueKind);
        Assert.Equal(JsonValueKind.Null, r.GetProperty("chat_link").ValueKind);
        Assert.Equal("https://example.com/download", r.GetProperty("game_link").GetString());
        // Single fails on more than one record, so this checks both the parsed platform and that
        // one post makes one record.
        Assert.Equal("IOS", _server.Requests.Single().Platform);

        // The reply is replaced on the running server, and the next post must already show it. A
        // null version has to arrive as a JSON null.
        _server.Version = new VersionReply { Version = null, Maintenance = true, IsTest = true, AbLink = "http://cdn.test/", ChatLink = "ws://chat" };
        using var changed = JsonDocument.Parse(await (await PostVersion()).Content.ReadAsStringAsync());
        Assert.Equal(JsonValueKind.Null, changed.RootElement.GetProperty("version").ValueKind);
        Assert.True(changed.RootElement.GetProperty("maintenance").GetBoolean() && changed.RootElement.GetProperty("is_test").GetBoolean());
        Assert.Equal("http://cdn.test/", changed.RootElement.GetProperty("ab_link").GetString());
        Assert.Equal("ws://chat", changed.RootElement.GetProperty("chat_link").GetString());
    }

    /// <summary>
    /// The columns are the scenario, the live version and its maintenance flag, then the review
    /// version and its is_test flag, all built from the base version 1.0.0. For test-endpoint the
    /// live side answers 1.0.3, while the review side keeps 1.0.0 and sets is_test.
    /// </summary>
    [Theory]
    [InlineData("normal", "1.0.0", false, "1.0.0", true)]
    [InlineData("maintenance", "1.0.0", true, "1.0.0", false)]
    [InlineData("forced-update", "2.0.0", false, "1.0.0", false)]
    [InlineData("test-endpoint", "1.0.3", false, "1.0.0", true)]
    public async Task Each_scenario_answers_the_live_and_the_review_endpoint(string scenario, string live, bool maintenance, string review, bool reviewIsTest)
    {
        (_server.Version, _server.TestVersion) = VersionScenario.For(scenario, "1.0.0");
        // The live endpoint is asked first; the path list at the end of the test depends on this
        // order.
        using var liveReply = JsonDocument.Parse(await (await PostVersion()).Content.ReadAsStringAsync());
        var testResponse = await _http.PostAsync(_server.TestVersionUrl, new MultipartFormDataContent { { new StringContent("IOS"), "platform" } });
        using var testReply = JsonDocument.Parse(await testResponse.Content.ReadAsStringAsync());
        Assert.Equal((live, maintenance), (liveReply.RootElement.GetProperty("version").GetString(), liveReply.RootElement.GetProperty("maintenance").GetBoolean()));
        Assert.Equal((review, reviewIsTest), (testReply.RootElement.GetProperty("version").GetString(), testReply.RootElement.GetProperty("is_test").GetBoolean()));
        Assert.Equal(["/version", "/version-test"], _server.Requests.Select(r => r.Path));
    }

    [Fact]
    public async Task A_malformed_scenario_sends_its_body_as_it_stands_and_an_unknown_one_is_refused()
    {
        (_server.Version, _) = VersionScenario.For("malformed", "1.0.0");
        // The body is valid JSON but an array, so a client that expects an object has to cope with
        // it. It must come through character for character.
        Assert.Equal("[\"not\", \"an object\"]", await (await PostVersion()).Content.ReadAsStringAsync());
        Assert.Throws<ArgumentException>(() => VersionScenario.For("sideways", "1.0.0"));
    }

    [Fact]
    public async Task Version_requests_of_the_wrong_shape_are_refused_in_plain_text()
    {
        (HttpResponseMessage Response, HttpStatusCode Status)[] cases =
        [
            (await _http.GetAsync(_server.VersionUrl), HttpStatusCode.MethodNotAllowed),
            (await PostVersion(new FormUrlEncodedContent([new("platform", "IOS")])), HttpStatusCode.BadRequest),
            (await PostVersion(new MultipartFormDataContent { { new StringContent("x"), "other" } }), HttpStatusCode.BadRequest),
        ];
        // All the requests were already sent while the array was built; the loop only checks the
        // answers. A GET gives 405, while a url-encoded form and a multipart form without the
        // platform field each give 400.
        foreach (var (response, status) in cases)
        {
            Assert.Equal(status, response.StatusCode);
            Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
            Assert.NotEmpty(await response.Content.ReadAsStringAsync());
        }
        // The counterpart: an accepted request is answered as JSON, so the media type tells a
        // refusal from a reply.
        Assert.Equal("application/json", (await PostVersion()).Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Faults_answer_with_a_status_or_wrong_bytes_and_clear_after_their_count()
    {
        // Times counts the requests the fault applies to: the first two get 503 and the third gets
        // the file again. The record marks just those two as faulted.
        _server.SetFault(BundlePath, new Fault { Status = 503, Times = 2 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(BundlePath)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Get(BundlePath)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Get(BundlePath)).StatusCode);
        Assert.Equal([true, true, false], _server.Requests.Select(r => r.Faulted));

        _server.SetFault(BundlePath, new Fault { WrongBytes = true });
        var wrong = await (await Get(BundlePath)).Content.ReadAsByteArrayAsync();
        // The length stays right while the content differs, so a client can only notice this fault
        // by checking the bytes.
        Assert.Equal(_bundle.Length, wrong.Length);
        Assert.NotEqual(_bundle, wrong);

        // Faults are keyed by request path, so the version endpoint can fail in the same way as a
        // file.
        _server.SetFault("/version", new Fault { Status = 500 });
        Assert.Equal(HttpStatusCode.InternalServerError, (await PostVersion()).StatusCode);
        _server.ClearFaults();
        Assert.Equal(HttpStatusCode.OK, (await PostVersion()).StatusCode);
    }

    [Fact]
    public async Task A_dropped_connection_ends_the_body_early()
    {
        _server.SetFault(BundlePath, new Fault { DropAfterBytes = 1000 });
        // Returns as soon as the headers are in. Buffering the whole body here would throw at this
        // call, before the announced length could be checked.
        var response = await _http.GetAsync(_server.Url.TrimEnd('/') + BundlePath, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(_bundle.Length, response.Content.Headers.ContentLength);
        var body = await response.Content.ReadAsStreamAsync();
        var received = new MemoryStream();
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
        // Only an upper bound holds: the connection can break before the client has read
        // everything that was sent.
        Assert.True(received.Length <= 1000);
    }

    [Fact]
    public async Task A_throttled_body_without_length_still_arrives_whole()
    {
        // 200,000 bytes at 1,000,000 bytes a second take about 0.2 s. Without a length, HTTP/1.1
        // marks the end of the body by chunked encoding, which the test checks before it reads the
        // body.
        _server.SetFault(BundlePath, new Fault { BytesPerSecond = 1_000_000, NoContentLength = true });
        var response = await _http.GetAsync(_server.Url.TrimEnd('/') + BundlePath, HttpCompletionOption.ResponseHeadersRead);
        Assert.Null(response.Content.Headers.ContentLength);
        Assert.True(response.Headers.TransferEncodingChunked);
        Assert.Equal(_bundle, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_delayed_answer_outlasts_a_short_client_timeout()
    {
        // The delay of 5 s is far beyond the client's 200 ms. Times = 1 is used up by the request
        // that was given up, so the next one is answered without the delay.
        _server.SetFault(BundlePath, new Fault { Delay = TimeSpan.FromSeconds(5), Times = 1 });
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };
        // HttpClient reports its own timeout as a TaskCanceledException.
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(_server.Url.TrimEnd('/') + BundlePath));
        Assert.Equal(HttpStatusCode.OK, (await Get(BundlePath)).StatusCode);
    }

    [Fact]
    public async Task A_server_started_in_the_background_answers_requests_made_before_it_serves()
    {
        await using var early = LocalServerHost.StartInBackground(new LocalServerOptions { CdnRoot = _temp.Sub("cdn") });
        // Sent before Started is awaited: CdnUrl must already hold the final port, and the early
        // request must be held until it can be answered, not refused.
        var answer = _http.GetStringAsync(early.CdnUrl + "res_version.txt");
        Assert.Equal("1.0.0", await answer);
        await early.Started;
    }

    [Fact]
    public void A_taken_port_fails_at_once_with_the_reason()
    {
        // The port belongs to the server from the constructor, which is still running. The lambda
        // is synchronous, so the exception has to come from StartInBackground itself and not later
        // through Started.
        var e = Assert.Throws<IOException>(() => LocalServerHost.StartInBackground(new LocalServerOptions
        {
            CdnRoot = _temp.Sub("cdn"), Port = new Uri(_server.Url).Port,
        }));
        Assert.IsType<System.Net.Sockets.SocketException>(e.InnerException);
    }

    [Fact]
    public async Task A_given_port_is_used()
    {
        // Port 0 lets the system choose a free port. The listener is stopped again so that the
        // server can bind that number.
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        await using var fixedPort = LocalServerHost.Start(new LocalServerOptions { CdnRoot = _temp.Sub("cdn"), Port = port });
        Assert.Equal($"http://127.0.0.1:{port}/", fixedPort.Url);
        Assert.Equal("1.0.0", await _http.GetStringAsync(fixedPort.CdnUrl + "res_version.txt"));
    }

    /// <summary>
    /// A complete form with the boundary b. Its last nine characters are a line break, --b-- and
    /// another line break, so Form[..^9] ends right after IOS and lacks the closing boundary.
    /// </summary>
    private const string Form = "--b\r\nContent-Disposition: form-data; name=\"platform\"\r\n\r\nIOS\r\n--b--\r\n";

    /// <summary>Requests a client may send to the version endpoint that are not version requests: the raw bytes and the answer.</summary>
    private static readonly Dictionary<string, (string Head, string Body, int Status, string Reason)> BadForms = new()
    {
        ["no boundary"] = ("Content-Type: multipart/form-data\r\n", Form, 400, "the multipart form names no boundary"),
        ["cut off before its closing boundary"] = ("Content-Type: multipart/form-data; boundary=b\r\n", Form[..^9], 400, "the body ends before the form does"),
        ["over the limit by its length"] = ("Content-Type: multipart/form-data; boundary=b\r\nContent-Length: 100000000\r\n", "", 413, "the body is larger than 65536 bytes"),
        ["over the limit in chunks"] = ("Content-Type: multipart/form-data; boundary=b\r\nTransfer-Encoding: chunked\r\n",
            $"{LocalServerHost.MaxVersionFormBytes + 1:x}\r\n{Form}{new string('x', LocalServerHost.MaxVersionFormBytes + 1 - Form.Length)}", 413, "the body is larger than 65536 bytes"),
    };

    /// <summary>
    /// Only the names are passed as test data; each case looks up its bytes in BadForms, which
    /// keeps long bodies out of the test titles.
    /// </summary>
    public static TheoryData<string> BadFormNames => new(BadForms.Keys);

    [Theory]
    [MemberData(nameof(BadFormNames))]
    public async Task A_bad_version_form_is_answered_as_bad_with_one_log_line_and_the_server_stays_up(string name)
    {
        var (head, body, status, reason) = BadForms[name];
        // A head that states its own length or uses chunks is left alone. The others get the true
        // length of their body, so the HTTP message is complete and only the form inside it is
        // bad.
        var lengthGiven = head.Contains("Content-Length", StringComparison.Ordinal) || head.Contains("chunked", StringComparison.Ordinal);
        var request = $"POST /version HTTP/1.1\r\nHost: x\r\nConnection: close\r\n{head}{(lengthGiven ? "" : $"Content-Length: {body.Length}\r\n")}\r\n{body}";

        using var socket = new System.Net.Sockets.TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(_server.Url).Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        // The oversized cases never send a complete body: one announces 100,000,000 bytes and
        // sends none. A server that waited for the rest would hang, and this limit turns that into
        // a failure.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var answer = await new StreamReader(stream).ReadToEndAsync(timeout.Token);

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        Assert.Contains(reason, answer);
        Assert.StartsWith($"Local server: POST /version refused with {status}: {reason}", Assert.Single(_log));
        // Has to come before the post below, which adds a second record.
        Assert.Equal(status, Assert.Single(_server.Requests).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostVersion()).StatusCode);
        // Still one line: the good request was served without logging anything.
        Assert.Single(_log);
    }
}
