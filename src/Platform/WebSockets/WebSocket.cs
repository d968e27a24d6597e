using System.Buffers;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using scenelib;

namespace Platform.WebSockets;

/// <summary>
/// A WebSocket client connection. Connecting, reading and writing run on threads of their own; every event is posted
/// to the main thread of the world current at creation, in the order it happened, and raised there when the frame
/// drains its dispatcher, so handlers may touch the scene and the scripts. Messages go out one at a time in the order
/// they were sent. A connection is opened once; after it has closed or failed, make a new one.
/// A connection ends with exactly one of: a closed event, or an error that was not caused by a refused message.
/// </summary>
public sealed class WebSocket : IDisposable
{
    public const int DefaultMaxMessageSize = 4 * 1024 * 1024;
    public const ushort NormalClosure = 1000;
    public const ushort MessageTooBig = 1009;
    private const ushort AbnormalClosure = 1006;
    private const ushort NoStatus = 1005;
    private const int MaxReasonBytes = 123;
    private const int ReceiveChunk = 16 * 1024;
    // Small messages gain nothing from deflate and cost a compressor pass.
    private const int CompressionThreshold = 256;
    private static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan PongTimeout = TimeSpan.FromSeconds(10);

    private readonly MainThreadDispatcher _mainThread;
    private readonly ClientWebSocket _socket = new();
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _abort = new();
    private int _state = (int)WebSocketStates.Initial;
    private int _ended;
    private CloseRequest? _closeRequest;

    /// <summary>A client for <paramref name="uri"/>, which must be an absolute ws:// or wss:// address.</summary>
    public WebSocket(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri)
            throw new ArgumentException("Not a WebSocket address: expected an absolute ws:// or wss:// address", nameof(uri));
        if (uri.Scheme != "ws" && uri.Scheme != "wss")
            throw new ArgumentException($"Not a WebSocket address: the scheme is \"{uri.Scheme}\", expected ws or wss", nameof(uri));
        Uri = uri;
        _mainThread = World.Current.MainThread;
    }

    /// <summary>A client for the text <paramref name="address"/>; one that does not parse is refused here.</summary>
    public WebSocket(string address) : this(Parse(address)) { }

    public event OnWebSocketOpenDelegate? OnOpen;
    public event OnWebSocketMessageDelegate? OnMessage;
    public event OnWebSocketBinaryDelegate? OnBinary;
    public event OnWebSocketClosedDelegate? OnClosed;
    public event OnWebSocketErrorDelegate? OnError;
    public event OnWebSocketErrorDescriptionDelegate? OnErrorDesc;
    public event OnWebSocketIncompleteFrameDelegate? OnIncompleteFrame;

    public Uri Uri { get; }

    /// <summary>The connection's state as its own threads see it; it may be ahead of the events raised so far.</summary>
    public WebSocketStates State => (WebSocketStates)Volatile.Read(ref _state);

    public bool IsOpen => State == WebSocketStates.Open;

    /// <summary>Pings the server every <see cref="PingInterval"/> and gives up when it stays silent 10 s longer. Set before <see cref="Open"/>.</summary>
    public bool KeepAlive { get; set; }

    public TimeSpan PingInterval { get; set; } = TimeSpan.FromMilliseconds(1000);

    /// <summary>The proxy of the opening request: the system's unless set (loopback addresses direct); null: none. Set before <see cref="Open"/>.</summary>
    public IWebProxy? Proxy { get; set; } = SystemProxy.Instance;

    /// <summary>The <see cref="HandshakeTimeout"/> new connections start with (the app's setting).</summary>
    public static TimeSpan DefaultHandshakeTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long the opening handshake may take before it fails with an error event. Set before <see cref="Open"/>.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = DefaultHandshakeTimeout;

    /// <summary>Largest message, in bytes, sent or accepted; larger ones are refused with an error event.</summary>
    public int MaxMessageSize { get; set; } = DefaultMaxMessageSize;

    /// <summary>Starts the opening handshake; its outcome arrives as the open event or the error event.</summary>
    public void Open()
    {
        if (Interlocked.CompareExchange(ref _state, (int)WebSocketStates.Connecting, (int)WebSocketStates.Initial) != (int)WebSocketStates.Initial)
            throw new InvalidOperationException($"This WebSocket has already been opened (state {State}); make a new one to connect again");
        var options = _socket.Options;
        options.KeepAliveInterval = KeepAlive ? PingInterval : TimeSpan.Zero;
        if (KeepAlive) options.KeepAliveTimeout = PongTimeout;
        options.Proxy = Proxy;
        options.DangerousDeflateOptions = new WebSocketDeflateOptions
        {
            ClientMaxWindowBits = 15,
            ServerMaxWindowBits = 15,
            ClientContextTakeover = true,
            ServerContextTakeover = true,
        };
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one text message. Returns false when it was dropped: the connection is not open, or it is too large.</summary>
    public bool Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Enqueue(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);
    }

    /// <summary>Queues one binary message (a copy of <paramref name="data"/>). Returns false when it was dropped.</summary>
    public bool Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Enqueue(data.ToArray(), WebSocketMessageType.Binary);
    }

    public void Close() => Close(NormalClosure, "");

    /// <summary>
    /// Closes after the messages already queued. A connection still in its handshake ends at once with a closed event
    /// carrying <paramref name="code"/> and <paramref name="reason"/>; an open one when the server answers the close
    /// (or after 5 s without an answer). Closing a closed or closing connection does nothing.
    /// </summary>
    public void Close(ushort code, string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (!IsSendableCloseCode(code))
            throw new ArgumentOutOfRangeException(nameof(code), code, "A close code must be 1000-1003, 1007-1014 or 3000-4999");
        if (Encoding.UTF8.GetByteCount(reason) > MaxReasonBytes)
            throw new ArgumentException($"A close reason may hold at most {MaxReasonBytes} bytes of UTF-8", nameof(reason));

        // The first request wins; it is published before the state moves, so the connecting thread sees it.
        if (Interlocked.CompareExchange(ref _closeRequest, new CloseRequest(code, reason), null) != null) return;
        while (true)
        {
            var state = State;
            switch (state)
            {
                case WebSocketStates.Initial:
                    if (!TryMove(state, WebSocketStates.Closed)) continue;
                    Interlocked.Exchange(ref _ended, 1);
                    _socket.Dispose();
                    return;
                case WebSocketStates.Connecting:
                    if (!TryMove(state, WebSocketStates.Closing)) continue;
                    _abort.Cancel();
                    return;
                case WebSocketStates.Open:
                    if (!TryMove(state, WebSocketStates.Closing)) continue;
                    _outgoing.Writer.TryWrite(Outgoing.CloseFrame(code, reason));
                    _outgoing.Writer.TryComplete();
                    _abort.CancelAfter(CloseTimeout);
                    return;
                default:
                    return;
            }
        }
    }

    public void Dispose() => Close();

    private static Uri Parse(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // The address is not repeated in the message: its query may carry a token.
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            ? uri
            : throw new ArgumentException("Not a WebSocket address: it does not parse as an absolute ws:// or wss:// URI", nameof(address));
    }

    private static bool IsSendableCloseCode(ushort code) =>
        code is (>= 1000 and <= 1003) or (>= 1007 and <= 1014) or (>= 3000 and <= 4999);

    private bool TryMove(WebSocketStates from, WebSocketStates to) =>
        Interlocked.CompareExchange(ref _state, (int)to, (int)from) == (int)from;

    private bool Enqueue(byte[] payload, WebSocketMessageType type)
    {
        if (State != WebSocketStates.Open) return false;
        if (payload.Length > MaxMessageSize)
        {
            RaiseError(new WebSocketException($"A message of {payload.Length} bytes was not sent: the limit is {MaxMessageSize} bytes"));
            return false;
        }
        return _outgoing.Writer.TryWrite(Outgoing.Message(payload, type));
    }

    private async Task RunAsync()
    {
        using var handshake = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        handshake.CancelAfter(HandshakeTimeout);
        try
        {
            await _socket.ConnectAsync(Uri, handshake.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (State == WebSocketStates.Closing) EndClosed(_closeRequest!.Code, _closeRequest.Reason);
            else if (handshake.IsCancellationRequested && !_abort.IsCancellationRequested)
                Fail(new WebSocketException($"The opening handshake did not complete within {HandshakeTimeout.TotalSeconds:0.###} s"));
            else Fail(e);
            _socket.Dispose();
            return;
        }
        if (!TryMove(WebSocketStates.Connecting, WebSocketStates.Open))
        {
            // Closed while the handshake was finishing: the caller has already been promised a closed event.
            _socket.Abort();
            EndClosed(_closeRequest!.Code, _closeRequest.Reason);
            _socket.Dispose();
            return;
        }
        Post(() => OnOpen?.Invoke(this));
        var writing = WriteAsync();
        await ReadAsync().ConfigureAwait(false);
        await writing.ConfigureAwait(false);
        _socket.Dispose();
    }

    private async Task WriteAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync(_abort.Token).ConfigureAwait(false))
            {
                if (item.IsClose)
                {
                    if (_socket.State is System.Net.WebSockets.WebSocketState.Open or System.Net.WebSockets.WebSocketState.CloseReceived)
                        await _socket.CloseOutputAsync((WebSocketCloseStatus)item.Code, item.Reason, _abort.Token).ConfigureAwait(false);
                    return;
                }
                var flags = WebSocketMessageFlags.EndOfMessage;
                if (item.Payload.Length < CompressionThreshold) flags |= WebSocketMessageFlags.DisableCompression;
                await _socket.SendAsync(item.Payload, item.Type, flags, _abort.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            EndAfterFault(e);
        }
    }

    private async Task ReadAsync()
    {
        var chunk = new byte[ReceiveChunk];
        var message = new ArrayBufferWriter<byte>(ReceiveChunk);
        bool discarding = false;
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(chunk.AsMemory(), _abort.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    FinishClosing();
                    return;
                }
                if (discarding)
                {
                    discarding = !result.EndOfMessage;
                    continue;
                }
                if (message.WrittenCount + result.Count > MaxMessageSize)
                {
                    RaiseError(new WebSocketException($"An incoming message was refused: it is larger than the limit of {MaxMessageSize} bytes"));
                    message.ResetWrittenCount();
                    discarding = !result.EndOfMessage;
                    Close(MessageTooBig, "message too big");
                    continue;
                }
                message.Write(chunk.AsSpan(0, result.Count));
                if (!result.EndOfMessage)
                {
                    if (OnIncompleteFrame != null)
                    {
                        var frame = new WebSocketFrame(result.MessageType, chunk.AsSpan(0, result.Count).ToArray());
                        Post(() => OnIncompleteFrame?.Invoke(this, frame));
                    }
                    continue;
                }
                if (result.MessageType == WebSocketMessageType.Text)
                {
                    var text = Encoding.UTF8.GetString(message.WrittenSpan);
                    Post(() => OnMessage?.Invoke(this, text));
                }
                else
                {
                    var data = message.WrittenSpan.ToArray();
                    Post(() => OnBinary?.Invoke(this, data));
                }
                message.ResetWrittenCount();
            }
        }
        catch (Exception e)
        {
            EndAfterFault(e);
        }
    }

    /// <summary>The server's close frame has arrived: answer it unless we asked first, let the writer finish, then report.</summary>
    private void FinishClosing()
    {
        ushort code = _socket.CloseStatus is { } status ? (ushort)status : NoStatus;
        string reason = _socket.CloseStatusDescription ?? "";
        if (TryMove(WebSocketStates.Open, WebSocketStates.Closing))
        {
            _outgoing.Writer.TryWrite(Outgoing.CloseFrame(code == NoStatus ? NormalClosure : code, ""));
            _outgoing.Writer.TryComplete();
            _abort.CancelAfter(CloseTimeout);
        }
        EndClosed(code, reason);
    }

    private void EndAfterFault(Exception e)
    {
        // Once a close has been asked for, a broken or timed-out handshake is still the end of that close.
        if (State == WebSocketStates.Closing) EndClosed(AbnormalClosure, "the closing handshake did not complete");
        else Fail(e);
    }

    private void EndClosed(ushort code, string reason)
    {
        if (Interlocked.Exchange(ref _ended, 1) == 1) return;
        Volatile.Write(ref _state, (int)WebSocketStates.Closed);
        _outgoing.Writer.TryComplete();
        Post(() => OnClosed?.Invoke(this, code, reason));
    }

    private void Fail(Exception e)
    {
        if (Interlocked.Exchange(ref _ended, 1) == 1) return;
        Volatile.Write(ref _state, (int)WebSocketStates.Closed);
        _outgoing.Writer.TryComplete();
        _abort.Cancel();
        RaiseError(e);
    }

    private void RaiseError(Exception e)
    {
        Post(() => OnError?.Invoke(this, e));
        Post(() => OnErrorDesc?.Invoke(this, e.Message));
    }

    private void Post(Action raise) => _mainThread.Post(raise);

    private sealed record CloseRequest(ushort Code, string Reason);

    private readonly record struct Outgoing(byte[] Payload, WebSocketMessageType Type, bool IsClose, ushort Code, string Reason)
    {
        public static Outgoing Message(byte[] payload, WebSocketMessageType type) => new(payload, type, false, 0, "");

        public static Outgoing CloseFrame(ushort code, string reason) => new([], WebSocketMessageType.Close, true, code, reason);
    }
}
