using Framework.GameCore;
using Framework.Logging;
using Platform.WebSockets;
using scenelib;
using ScriptRuntime;
using SocketClient = Platform.WebSockets.WebSocket;

namespace Framework.Network.WebSocket;

/// <summary>
/// The scripts' real-time connection: one WebSocket at a time, text in both directions, and four script handlers
/// (connected, error, message, closed) shared by the class. Every event reaches its handler on the main thread in a
/// later frame, never inside the call that caused it. Events of a connection that has been replaced or closed are
/// dropped, except its closed event, which the close handler still hears. A handler that raises is logged and the
/// next event is delivered all the same. Received texts are not written to the log.
/// </summary>
[AutoSingleton(true)]
public sealed class WebScoketManager : SceneSingleton<WebScoketManager>
{
    /// <summary>What <see cref="address"/> starts as: the app's chat address setting, empty unless configured.</summary>
    public static string DefaultAddress = "";

    private static LuaFunctionRef? _connectedHandler;
    private static LuaFunctionRef? _errorHandler;
    private static LuaFunctionRef? _messageReceived;
    private static LuaFunctionRef? _closeHandler;

    /// <summary>The address used when a call names none.</summary>
    public string address = DefaultAddress;

    private SocketClient? _webSocket;

    public override void Init() { }

    /// <summary>Empties the handler slots first, so the scripts hear nothing of the close that follows.</summary>
    public override void Dispose()
    {
        Replace(ref _connectedHandler, null);
        Replace(ref _errorHandler, null);
        Replace(ref _messageReceived, null);
        Replace(ref _closeHandler, null);
        CloseWebSocket();
    }

    /// <summary>Sets the four handlers at once; nil silences an event. A replaced handler is released.</summary>
    public void SetLuaFunction(LuaFunctionRef? connectedHandler, LuaFunctionRef? errorHandler, LuaFunctionRef? messageReceived, LuaFunctionRef? closeHandler)
    {
        Replace(ref _connectedHandler, connectedHandler);
        Replace(ref _errorHandler, errorHandler);
        Replace(ref _messageReceived, messageReceived);
        Replace(ref _closeHandler, closeHandler);
    }

    /// <summary>Connects to <paramref name="_address"/> (or the stored address when empty) unless a connection already exists.</summary>
    public void ConnectWebSocket(string? _address)
    {
        Remember(_address);
        if (_webSocket == null)
        {
            Connect();
            Log.Info("Opening Web Socket...\n");
        }
        else if (_webSocket.IsOpen)
        {
            Log.Info("websocket");
        }
    }

    /// <summary>Replaces the connection with a new one to <paramref name="_address"/>, unless it is already open on that address.</summary>
    public void ReConnect(string? _address)
    {
        if (_webSocket != null && string.Equals(address, _address, StringComparison.Ordinal) && _webSocket.IsOpen) return;
        Remember(_address);
        CloseWebSocket();
        Connect();
    }

    /// <summary>Closes the connection, if any, and forgets it; its closed event still reaches the close handler.</summary>
    public void CloseWebSocket()
    {
        if (_webSocket == null) return;
        var closing = _webSocket;
        _webSocket = null;
        closing.Close();
    }

    public bool IsConnect() => _webSocket != null && _webSocket.IsOpen;

    /// <summary>Sends one text message; dropped without a word unless the connection is open.</summary>
    public void SendMessage(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        _webSocket?.Send(json);
    }

    /// <summary>Stores a non-empty address, once it has parsed: a bad one is refused and the stored one kept.</summary>
    private void Remember(string? candidate)
    {
        if (string.IsNullOrEmpty(candidate)) return;
        CheckAddress(candidate);
        address = candidate;
    }

    private void Connect()
    {
        CheckAddress(address);
        var client = new SocketClient(address) { KeepAlive = true };
        client.Proxy = GlobalProxy.For(client.Uri);
        client.OnOpen += OnOpen;
        client.OnMessage += OnMessage;
        client.OnClosed += OnClosed;
        client.OnError += OnError;
        _webSocket = client;
        client.Open();
    }

    // The address is not repeated in the message: its query may carry a token.
    private static void CheckAddress(string candidate)
    {
        if (!Uri.TryCreate(candidate, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException("Not a WebSocket address: expected an absolute ws:// or wss:// address", "_address");
    }

    private void OnOpen(SocketClient client)
    {
        if (client != _webSocket) return;
        Log.Info("websocket ");
        Raise(_connectedHandler, "connected");
    }

    private void OnMessage(SocketClient client, string message)
    {
        if (client != _webSocket) return;
        DebugHelper.CustomLog("websocket message of {0} characters", message.Length);
        Raise(_messageReceived, "message", message);
    }

    private void OnError(SocketClient client, Exception? exception)
    {
        if (client != _webSocket) return;
        Raise(_errorHandler, "error", exception?.Message);
    }

    private void OnClosed(SocketClient client, ushort code, string reason)
    {
        if (client == _webSocket) _webSocket = null;
        Raise(_closeHandler, "close");
    }

    /// <summary>Calls a handler that is set and not released; what it raises is logged here, per event.</summary>
    private static void Raise(LuaFunctionRef? handler, string eventName)
    {
        if (handler == null) return;
        try { handler.Call(); }
        catch (Exception e) { Log.Exception(e, "WebScoketManager " + eventName + " handler"); }
    }

    private static void Raise(LuaFunctionRef? handler, string eventName, string? argument)
    {
        if (handler == null) return;
        try { handler.Call(argument); }
        catch (Exception e) { Log.Exception(e, "WebScoketManager " + eventName + " handler"); }
    }

    private static void Replace(ref LuaFunctionRef? slot, LuaFunctionRef? handler)
    {
        if (ReferenceEquals(slot, handler)) return;
        slot?.Dispose();
        slot = handler;
    }
}
