namespace Platform.WebSockets;

/// <summary>The connection failed, or a message was refused; <paramref name="exception"/> tells why.</summary>
public delegate void OnWebSocketErrorDelegate(WebSocket webSocket, Exception exception);
