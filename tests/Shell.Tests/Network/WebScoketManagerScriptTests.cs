/*
 * Checks the script-facing behaviour of the WebSocket manager: connecting, reconnecting, closing,
 * errors, logging and proxies. xUnit builds the class anew for each test case, so each gets its
 * own server and script state, while the manager and its default address are static and have to be
 * reset by hand. A test runs a script chunk, then steps frames with RunUntil until the expected
 * events show, or with Settle to show that nothing more comes. Handlers are heard only while
 * frames are stepped, so the test's thread decides when events can appear.
 */
using Framework.Network.WebSocket;
using global::Platform.WebSockets;
using Shell.Tests.Binding;
using Shell.Tests.Core;

namespace Shell.Tests.Network;

/// <summary>
/// Scripts drive WebScoketManager against a loopback Kestrel server. Every handler appends to the script table
/// <c>events</c>: "open", "error", "msg:{text}" or "close".
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class WebScoketManagerScriptTests : IDisposable
{
    private readonly WebSocketTestServer _server = new();
    private readonly BoundState _t;

    public WebScoketManagerScriptTests()
    {
        // The manager is a per-process singleton: one left by an earlier world goes first.
        if (WebScoketManager.HasInstance()) scenelib.Object.DestroyImmediate(WebScoketManager.Instance!.SceneObject);
        _t = new BoundState();
        // The names are script globals, so the chunks that tests run later find the same ws,
        // events and lastError.
        _t.Run("""
            events = {}
            ws = Framework.Network.WebSocket.WebScoketManager.Instance
            ws:SetLuaFunction(
                function() table.insert(events, 'open') end,
                function(e) table.insert(events, 'error') lastError = e end,
                function(m) table.insert(events, 'msg:' .. m) end,
                function() table.insert(events, 'close') end)
            """);
    }

    public void Dispose()
    {
        // The manager goes before the script state, because its handlers are functions of that
        // state. The default address is static and would otherwise carry over into the next test.
        if (WebScoketManager.HasInstance()) scenelib.Object.DestroyImmediate(WebScoketManager.Instance!.SceneObject);
        WebScoketManager.DefaultAddress = "";
        _t.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The events in order of arrival, joined by commas: "" before the first one, "open,close"
    /// after two.
    /// </summary>
    private string Events => (string)_t.Eval("return table.concat(events, ',')")!;

    private bool IsConnect => _t.Eval("return ws:IsConnect()") is true;

    /// <summary>
    /// Steps frames until the condition holds, and fails after 20 seconds with the events seen so
    /// far. The condition is tested first, so one that already holds steps no frame. The short
    /// sleep gives the network work time between frames.
    /// </summary>
    private void RunUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, what + " did not happen; events: " + Events);
            Thread.Sleep(1);
            _t.Frame();
        }
    }

    /// <summary>Steps frames for a while, for events that must not come.</summary>
    private void Settle(int milliseconds = 300)
    {
        var until = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            _t.Frame();
        }
    }

    [Fact]
    public void A_connection_opens_in_a_later_frame_echoes_text_and_closes_on_request()
    {
        _t.Run($"ws:ConnectWebSocket('{_server.Url("echo?token=secret-1")}')");
        // No frame has run since the call, so an event here would mean that a handler was called
        // from inside ConnectWebSocket.
        Assert.Equal("", Events);

        RunUntil(() => Events == "open", "the open event");
        Assert.True(IsConnect);
        _t.Run("ws:SendMessage('hi')");
        // The echo comes back with a number before the text: 1 here, and 2 on the second
        // connection of the ReConnect test.
        RunUntil(() => Events == "open,msg:1:hi", "the echo");
        _t.Run("ws:CloseWebSocket()");
        // The state changes at once, but the close event waits for a frame, so the events are
        // still the old ones.
        Assert.False(IsConnect);
        Assert.Equal("open,msg:1:hi", Events);
        RunUntil(() => Events == "open,msg:1:hi,close", "the close event");

        Assert.Equal(["?token=secret-1"], _server.Queries);
    }

    [Theory]
    [InlineData("upgrade refused")]
    [InlineData("nothing listening")]
    public void A_refused_connection_reaches_the_error_handler_only_and_leaves_no_open_connection(string refusal)
    {
        string url = refusal == "upgrade refused" ? _server.Url("reject") : "ws" + HttpTestServer.RefusedUrl("ws")["http".Length..];
        _t.Run($"ws:ConnectWebSocket('{url}')");
        RunUntil(() => Events.Length > 0, "the error event");
        // Further frames give a stray open or close event the chance to show up and break the
        // exact match below.
        Settle();

        Assert.Equal("error", Events);
        Assert.IsType<string>(_t.Eval("return lastError"));
        Assert.False(IsConnect);
    }

    [Fact]
    public void While_the_server_holds_the_handshake_a_second_connect_and_a_send_do_nothing_and_a_close_is_heard_in_a_later_frame()
    {
        _t.Run($"ws:ConnectWebSocket('{_server.Url("hold")}')");
        // The upgrade must have reached the server first; only then do the next calls meet a
        // handshake in progress.
        RunUntil(() => _server.Holding == 1, "the held upgrade");
        _t.Run($"ws:ConnectWebSocket('') ws:SendMessage('lost')");
        Settle();
        // A second connect would have raised the count to 2 during the wait.
        Assert.Equal(1, _server.Holding);
        Assert.False(IsConnect);

        _t.Run("ws:CloseWebSocket()");
        Assert.Equal("", Events);
        RunUntil(() => Events == "close", "the close event");
        Settle();

        Assert.Equal("close", Events);
        Assert.Empty(_server.Received);
    }

    [Fact]
    public void ReConnect_drops_the_old_connections_late_events_but_its_close_still_reaches_the_close_handler()
    {
        _t.Run($"ws:ConnectWebSocket('{_server.Url("echo?n=1")}')");
        RunUntil(() => Events == "open", "the first open");

        // The old connection's echo of "late" arrives after it has been replaced.
        _t.Run($"ws:SendMessage('late') ws:ReConnect('{_server.Url("echo?n=2")}')");
        // The old connection's close and the new one's open may come in either order, so this
        // waits for three events and the check below sorts the last two of them: "open,close,open"
        // and "open,open,close" both pass.
        RunUntil(() => Events.Split(',').Length == 3 && IsConnect, "the close and the second open");
        _t.Run("ws:SendMessage('after')");
        RunUntil(() => Events.EndsWith("msg:2:after", StringComparison.Ordinal), "the echo on the new connection");

        Assert.Equal(new[] { "close", "open" }.Order(), Events.Split(',')[1..3].Order());
        Assert.DoesNotContain("late", Events);
        Assert.True(IsConnect);
        Assert.Equal(2, _server.Accepted);
    }

    [Fact]
    public void ReConnect_with_the_same_address_while_open_keeps_the_connection_and_an_empty_one_keeps_the_stored_address()
    {
        string url = _server.Url("echo?n=1");
        _t.Run($"ws:ConnectWebSocket('{url}')");
        RunUntil(() => IsConnect && Events == "open", "the open event");

        _t.Run($"ws:ReConnect('{url}')");
        Settle();
        // One accepted connection and a lone open event show that the call neither closed nor
        // reopened anything.
        Assert.Equal((1, "open"), (_server.Accepted, Events));

        // Unlike the same address spelled out, an empty one does make a new connection while one
        // is open; the equal queries below show that it went to the stored address.
        _t.Run("ws:ReConnect('')");
        RunUntil(() => _server.Accepted == 2 && IsConnect, "the second connection");
        Assert.Equal(["?n=1", "?n=1"], _server.Queries);
        Assert.Equal(url, WebScoketManager.Instance!.address);
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("http://127.0.0.1/ws?token=1")]
    public void A_bad_address_is_a_script_error_that_stores_nothing_and_leaves_no_connection(string bad)
    {
        // A valid address is stored first, so the check below can tell whether a bad one replaced
        // it.
        WebScoketManager.Instance!.address = _server.Url("echo");

        var error = _t.Fail($"ws:ConnectWebSocket('{bad}')");
        _t.Fail($"ws:ReConnect('{bad}')");
        Settle(100);

        Assert.Contains("Not a WebSocket address", error.Message);
        // The second case has a token in its query, which must not be repeated in the error text.
        Assert.DoesNotContain("token", error.Message);
        Assert.Equal(_server.Url("echo"), WebScoketManager.Instance!.address);
        Assert.False(IsConnect);
        Assert.Equal(0, _server.Accepted);
    }

    [Fact]
    public void A_handler_that_raises_is_logged_and_the_next_event_still_arrives()
    {
        using var log = new LogCapture();
        // The text is added before the error is raised, so the failing call leaves its mark too.
        // With no open handler set, the test waits on IsConnect instead of an event.
        _t.Run("""
            ws:SetLuaFunction(nil, nil, function(m)
                table.insert(events, m)
                if m == '1:first' then error('handler broke') end
            end, nil)
            """);
        _t.Run($"ws:ConnectWebSocket('{_server.Url("echo")}')");
        RunUntil(() => IsConnect, "the connection");

        _t.Run("ws:SendMessage('first') ws:SendMessage('second')");
        RunUntil(() => Events == "1:first,1:second", "both echoes");

        Assert.Contains(log.Messages, m => m.Contains("handler broke"));
    }

    [Fact]
    public void Received_texts_and_the_address_token_stay_out_of_the_log()
    {
        using var log = new LogCapture();
        _t.Run($"ws:ConnectWebSocket('{_server.Url("echo?token=hidden-token")}')");
        RunUntil(() => IsConnect && Events == "open", "the open event");
        _t.Run("ws:SendMessage('password=hunter2')");
        RunUntil(() => Events.Contains("hunter2"), "the echo");

        // Finding an expected message proves that the capture works; without it, the next check
        // would also pass on an empty log.
        Assert.Contains(log.Messages, m => m.Contains("Opening Web Socket..."));
        Assert.DoesNotContain(log.Messages, m => m.Contains("hunter2") || m.Contains("hidden-token"));
    }

    [Fact]
    public void Without_an_address_the_manager_uses_the_configured_default_and_destroying_it_silences_every_handler()
    {
        // The constructor's manager already exists, so it is destroyed before the default is set
        // and the script then gets a new one. The new one has no handlers yet, hence the second
        // SetLuaFunction; the events table is still the constructor's.
        scenelib.Object.DestroyImmediate(WebScoketManager.Instance!.SceneObject);
        WebScoketManager.DefaultAddress = _server.Url("echo?from=settings");
        _t.Run("""
            ws = Framework.Network.WebSocket.WebScoketManager.Instance
            ws:SetLuaFunction(function() table.insert(events, 'open') end, nil, nil, function() table.insert(events, 'close') end)
            ws:ConnectWebSocket('')
            """);
        RunUntil(() => Events == "open", "the open event");

        // The connection is still open here, so a close event would be the natural result; the
        // events must stay at "open".
        scenelib.Object.DestroyImmediate(WebScoketManager.Instance!.SceneObject);
        Settle();

        Assert.Equal(["?from=settings"], _server.Queries);
        Assert.Equal("open", Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the address is on the proxy's bypass list
    public void The_global_proxy_carries_the_connection_with_its_credentials_unless_it_bypasses_the_address(bool bypassed)
    {
        using var proxy = new ForwardProxy("player", "secret");
        // WebProxy reads its bypass entries as regular expressions, hence the escaped dots.
        GlobalProxy.Current = new System.Net.WebProxy(proxy.Address, false, bypassed ? [@"127\.0\.0\.1"] : [])
        {
            Credentials = new System.Net.NetworkCredential("player", "secret"),
        };
        try
        {
            _t.Run($"ws:ConnectWebSocket('{_server.Url("echo")}')");
            RunUntil(() => Events == "open", "the open event");
            _t.Run("ws:SendMessage('via')");
            RunUntil(() => Events == "open,msg:1:via", "the echo");
        }
        finally
        {
            // The proxy setting is static, so it is put back even when an assertion above fails.
            GlobalProxy.Current = scenelib.SystemProxy.Instance;
        }
        var target = new Uri(_server.BaseAddress).Authority;
        // Looks for one matching request and not for an exact list, since a client may first try
        // without credentials and be recorded as unauthorised.
        if (bypassed) Assert.Empty(proxy.Requests);
        else Assert.Contains(proxy.Requests, r => r.Authorised && r.Line.Contains(target));
    }

    [Fact]
    public void A_loopback_address_is_reached_directly_whatever_proxy_the_system_gives()
    {
        using var proxy = new ForwardProxy("player", "secret");
        var system = System.Net.Http.HttpClient.DefaultProxy;
        // This proxy is given no credentials, but ForwardProxy records refused requests as well,
        // so even one attempt to use it would show in the list.
        System.Net.Http.HttpClient.DefaultProxy = new System.Net.WebProxy(proxy.Address);    // as http_proxy would give it
        try
        {
            _t.Run($"ws:ConnectWebSocket('{_server.Url("echo")}')");
            RunUntil(() => Events == "open", "the open event");
        }
        finally
        {
            System.Net.Http.HttpClient.DefaultProxy = system;
        }
        Assert.Empty(proxy.Requests);
    }

    [Fact]
    public void SendMessage_refuses_what_is_neither_a_text_nor_a_method_name()
    {
        // The number 1 is not converted to the text "1"; the call fails with an error that names
        // the method in full.
        Assert.Contains("invalid arguments to method: Framework.Network.WebSocket.WebScoketManager.SendMessage", _t.Fail("ws:SendMessage(1)").Message);
        Assert.Equal(true, _t.Eval("return Framework.Network.WebSocket.WebScoketManager.HasInstance()"));
    }
}
