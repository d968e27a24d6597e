namespace Platform.WebSockets;

/// <summary>The connection's opening handshake has completed.</summary>
public delegate void OnWebSocketOpenDelegate(WebSocket webSocket);
