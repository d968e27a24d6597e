/*
 * Drives the WebSocket client against a local server, or a bare TCP listener where the handshake
 * must stall. Connect attaches handlers that write events as strings to _events, and these are
 * raised only inside _loop.RunFrame. PumpUntil therefore alternates short sleeps with frames until
 * its condition holds or Patience runs out. Most checks compare the whole list, which pins content
 * and order together. xUnit builds a new instance for each test, so the list starts empty, while
 * the server is shared by the class.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Tests.Messaging;
using Platform.WebSockets;
using scenelib;

namespace Platform.Tests.WebSockets;

[Collection(WorldCollection.Name)]
public sealed class WebSocketTests : IClassFixture<WebSocketTestServer>, IDisposable
{
    /// <summary>
    /// An upper bound for one wait, not a delay: waits end as soon as their condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly WebSocketTestServer _server;
    private readonly EngineLoop _loop;
    private readonly List<string> _events = new();
    private readonly List<WebSocket> _opened = new();
    /// <summary>
    /// Taken while xUnit constructs the instance. A test must run its frames before its first
    /// await, since the continuation may resume on another thread and Record would then fail.
    /// </summary>
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public WebSocketTests(WebSocketTestServer server)
    {
        _server = server;
        _loop = new EngineLoop(World.Reset(), new FakeClock(0.02));
    }

    public void Dispose()
    {
        foreach (var ws in _opened) ws.Dispose();
    }

    /// <summary>A client whose every event is written to <see cref="_events"/>, checking it runs on the main thread.</summary>
    private WebSocket Connect(string address, Action<WebSocket>? configure = null)
    {
        var ws = new WebSocket(address);
        ws.OnOpen += _ => Record("open");
        // Long texts are recorded by length only, so 1000 characters become "text (1000)".
        ws.OnMessage += (_, text) => Record("text " + (text.Length > 20 ? $"({text.Length})" : text));
        ws.OnBinary += (_, data) => Record("binary " + string.Join(",", data));
        ws.OnClosed += (_, code, reason) => Record($"closed {code} {reason}");
        ws.OnError += (_, e) => Record("error " + e.GetType().Name);
        ws.OnErrorDesc += (_, text) => Record(text.Length > 0 ? "description" : "empty description");
        // Runs before Open, so limits and timeouts are set before connecting starts. Handlers
        // added here run after the recording ones for the same event.
        configure?.Invoke(ws);
        _opened.Add(ws);
        ws.Open();
        return ws;
    }

    private void Record(string entry)
    {
        Assert.Equal(_mainThreadId, Environment.CurrentManagedThreadId);
        _events.Add(entry);
    }

    private void PumpUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; events so far: " + string.Join(" | ", _events));
            Thread.Sleep(5);
            _loop.RunFrame();
        }
    }

    /// <summary>
    /// Looks through the whole list, so an entry recorded earlier satisfies it at once. Waiting for
    /// a second event with the same prefix needs _events cleared first.
    /// </summary>
    private void PumpUntilEvent(string prefix) => PumpUntil(() => _events.Any(e => e.StartsWith(prefix)));

    /// <summary>
    /// Runs no frames, unlike PumpUntil, so a test can watch the client's state change while its
    /// events are still held back.
    /// </summary>
    private static void WaitFor(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void Text_and_binary_echo_in_order_and_a_close_ends_with_the_closed_event()
    {
        var ws = Connect(_server.Url("/echo"));

        // The handshake completes on the client's own thread; the event waits for the main thread's frame.
        WaitFor(() => ws.IsOpen);
        // Gives an event wrongly raised outside a frame time to show up before the list is
        // checked.
        Thread.Sleep(50);
        Assert.Empty(_events);
        _loop.RunFrame();
        Assert.Equal(["open"], _events);
        Assert.Contains("permessage-deflate", _server.LastExtensionOffer);

        string large = new('y', 1000);      // above the compression threshold
        Assert.True(ws.Send("héllo ✓"));
        Assert.True(ws.Send(new byte[] { 1, 2, 3 }));
        Assert.True(ws.Send(large));
        Assert.True(ws.Send(""));
        // Five entries are the open and four echoes. Waiting for them before Close keeps the close
        // from overtaking an echo.
        PumpUntil(() => _events.Count == 5);
        ws.Close();
        Assert.False(ws.IsOpen);
        // Sending on a closing connection returns false instead of throwing.
        Assert.False(ws.Send("after close"));
        PumpUntilEvent("closed");

        // The empty message and the empty close reason each leave a trailing space in their entry.
        Assert.Equal(["open", "text héllo ✓", "binary 1,2,3", "text (1000)", "text ", "closed 1000 "], _events);
        Assert.Equal(WebSocketStates.Closed, ws.State);
    }

    [Fact]
    public void Many_messages_arrive_in_the_order_sent_across_frames()
    {
        Connect(_server.Url("/burst"));

        PumpUntilEvent("closed");

        var expected = new List<string> { "open" };
        expected.AddRange(Enumerable.Range(0, WebSocketTestServer.BurstCount).Select(i => "text " + i));
        expected.Add("closed 1000 done");
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_close_by_the_server_reports_its_code_and_reason()
    {
        var ws = Connect(_server.Url("/close"));

        PumpUntilEvent("closed");

        Assert.Equal(["open", "closed 4001 server says bye"], _events);
        Assert.False(ws.IsOpen);
    }

    public static TheoryData<string> Failures()
    {
        // A port that was free a moment ago: nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new TheoryData<string> { $"ws://127.0.0.1:{port}/", "/reject" };
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_refused_connection_or_handshake_is_reported_as_an_error_without_a_closed_event(string address)
    {
        // The server's address is not known when the static test data is built, so a leading slash
        // marks a path to be completed here.
        var ws = Connect(address.StartsWith('/') ? _server.Url(address) : address);

        PumpUntilEvent("description");
        // Extra frames after the error give an unwanted closed event the chance to appear.
        for (int i = 0; i < 5; i++) { Thread.Sleep(10); _loop.RunFrame(); }

        Assert.Equal(["error WebSocketException", "description"], _events);
        Assert.Equal(WebSocketStates.Closed, ws.State);
        Assert.False(ws.IsOpen);
    }

    [Fact]
    public async Task A_server_that_accepts_but_never_answers_the_handshake_ends_in_an_error_after_the_time_out()
    {
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // The TCP connection succeeds but nothing is ever written to it, so only the handshake
            // timeout can end the attempt.
            var accepted = silent.AcceptSocketAsync();
            string? description = null;
            var ws = Connect($"ws://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/", w =>
            {
                w.HandshakeTimeout = TimeSpan.FromMilliseconds(300);
                w.OnErrorDesc += (_, text) => description = text;
            });

            PumpUntilEvent("description");

            using var connection = await accepted;
            Assert.Equal(["error WebSocketException", "description"], _events);
            // The text gives the configured limit in seconds: 300 ms becomes 0.3 s.
            Assert.Equal("The opening handshake did not complete within 0.3 s", description);
            Assert.Equal(WebSocketStates.Closed, ws.State);
        }
        finally
        {
            silent.Stop();
        }
    }

    [Fact]
    public void A_connection_cut_without_a_close_frame_is_an_error()
    {
        var ws = Connect(_server.Url("/drop"));
        PumpUntilEvent("open");

        ws.Send("cut");
        PumpUntilEvent("description");

        Assert.Equal("open", _events[0]);
        // Only the prefix is checked, so the exception type for a cut connection is left open
        // here.
        Assert.StartsWith("error", _events[1]);
        Assert.DoesNotContain(_events, e => e.StartsWith("closed"));
    }

    [Fact]
    public void Closing_during_the_handshake_ends_at_once_with_the_requested_code_and_no_open()
    {
        var ws = Connect(_server.Url("/slow"));
        // The server holds this upgrade for 3 s, so after 100 ms the client is still waiting for
        // its answer.
        Thread.Sleep(100);

        ws.Close(4002, "changed my mind");
        PumpUntilEvent("closed");

        Assert.Equal(["closed 4002 changed my mind"], _events);
        // A client is good for one connection; even after the closed event it cannot be opened
        // again.
        Assert.Throws<InvalidOperationException>(ws.Open);
    }

    [Fact]
    public void A_server_that_never_answers_the_close_still_ends_with_a_closed_event()
    {
        var ws = Connect(_server.Url("/deaf"));
        PumpUntilEvent("open");

        ws.Close();
        PumpUntilEvent("closed");

        // Code 1006 is produced by the client itself, since no close frame came back. Its own
        // closing timeout has to be shorter than Patience for this to pass.
        Assert.Equal(["open", "closed 1006 the closing handshake did not complete"], _events);
    }

    [Fact]
    public void A_long_message_arrives_whole_after_its_pieces_and_one_over_the_limit_is_refused()
    {
        var pieces = new List<WebSocketFrame>();
        Connect(_server.Url("/big"), ws => ws.OnIncompleteFrame += (_, frame) => { Record("piece"); pieces.Add(frame); });

        PumpUntilEvent("text");

        Assert.Equal("open", _events[0]);
        Assert.Equal("text (40000)", _events[^1]);
        Assert.NotEmpty(pieces);
        // Everything between the open and the complete text must be a piece, so no piece may
        // follow the whole message.
        Assert.All(_events.Skip(1).SkipLast(1), e => Assert.Equal("piece", e));
        Assert.All(pieces, p => Assert.True(p.Data.All(b => b == 'x') && p.Data.Length > 0));
        // The pieces add up to less than 40,000 because the last part is not reported as
        // incomplete; it arrives only within the full text.
        Assert.True(pieces.Sum(p => p.Data.Length) < WebSocketTestServer.BigLength);

        // Without clearing, the "open" and "text" entries of the first connection would break the
        // exact comparison below.
        _events.Clear();
        var limited = Connect(_server.Url("/big"), ws => ws.MaxMessageSize = 10_000);
        PumpUntilEvent("closed");
        // An incoming message over the limit ends the connection: the error pair comes first, then
        // a close with 1009.
        Assert.Equal(["open", "error WebSocketException", "description", "closed 1009 message too big"], _events);
        Assert.False(limited.IsOpen);
    }

    [Fact]
    public void A_message_over_the_limit_is_not_sent_and_the_connection_stays_usable()
    {
        var ws = Connect(_server.Url("/echo"), w => w.MaxMessageSize = 100);
        PumpUntilEvent("open");

        // One over the limit of 100, as text and then as bytes. Each refusal returns false and
        // raises its own error pair, but unlike an oversized incoming message it leaves the
        // connection open.
        Assert.False(ws.Send(new string('z', 101)));
        Assert.False(ws.Send(new byte[101]));
        Assert.True(ws.Send("fits"));
        PumpUntilEvent("text");

        Assert.Equal(["open", "error WebSocketException", "description", "error WebSocketException", "description", "text fits"], _events);
        Assert.True(ws.IsOpen);
    }

    [Fact]
    public void Keep_alive_pings_do_not_disturb_an_idle_open_connection()
    {
        var ws = Connect(_server.Url("/echo"), w => { w.KeepAlive = true; w.PingInterval = TimeSpan.FromMilliseconds(50); });
        PumpUntilEvent("open");

        // Long enough for several pings at 50 ms intervals; neither they nor their answers may
        // show up as messages or errors.
        Thread.Sleep(300);
        Assert.True(ws.Send("still here"));
        PumpUntilEvent("text");

        Assert.Equal(["open", "text still here"], _events);
    }

    [Fact]
    public void Nothing_is_sent_before_the_open_and_a_connection_opens_once()
    {
        var ws = new WebSocket(_server.Url("/echo"));
        // This client does not go through Connect, so it must be listed by hand for Dispose to
        // release it.
        _opened.Add(ws);

        Assert.False(ws.Send("early"));
        ws.Open();
        // Refused right after the first call, whether or not the handshake has finished.
        Assert.Throws<InvalidOperationException>(ws.Open);
    }

    [Fact]
    public void Dispose_closes_an_open_connection()
    {
        var ws = Connect(_server.Url("/echo"));
        PumpUntilEvent("open");

        ws.Dispose();
        // Dispose does not silence the client: the closed event still arrives with a later frame.
        PumpUntilEvent("closed");

        Assert.Equal(["open", "closed 1000 "], _events);
    }

    [Theory]
    [InlineData("http://127.0.0.1/chat")]
    [InlineData("https://127.0.0.1/chat")]
    [InlineData("not an address")]
    [InlineData("/ws/chat/world/?token=123")]
    [InlineData("")]
    public void Addresses_that_are_not_ws_or_wss_are_refused_without_echoing_them(string address)
    {
        var e = Assert.Throws<ArgumentException>(() => new WebSocket(address));
        Assert.StartsWith("Not a WebSocket address", e.Message);
        // One of the addresses carries a token in its query, which must not leak into the
        // exception message.
        Assert.DoesNotContain("token=", e.Message);
    }

    [Theory]
    [InlineData(999)]
    [InlineData(1005)]
    [InlineData(1006)]
    [InlineData(1015)]
    [InlineData(2000)]
    [InlineData(5000)]
    public void Close_codes_that_may_not_be_sent_are_refused(int code)
    {
        // The client is never opened, so nothing tries to reach this port.
        var ws = new WebSocket("ws://127.0.0.1:1/");

        Assert.Throws<ArgumentOutOfRangeException>(() => ws.Close((ushort)code, ""));
        // A close frame carries at most 125 bytes and the code takes two, leaving 123 for the
        // reason; 124 is the first length refused.
        Assert.Throws<ArgumentException>(() => ws.Close(1000, new string('r', 124)));
        // Arguments are checked before the state changes, so a refused Close leaves the client as
        // new.
        Assert.Equal(WebSocketStates.Initial, ws.State);
    }
}
