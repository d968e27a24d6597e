namespace Platform.WebSockets;

/// <summary>The connection has closed with <paramref name="code"/> and <paramref name="message"/> (the peer's, or the ones asked for).</summary>
public delegate void OnWebSocketClosedDelegate(WebSocket webSocket, ushort code, string message);
