namespace Platform.WebSockets;

/// <summary>A whole text message has arrived.</summary>
public delegate void OnWebSocketMessageDelegate(WebSocket webSocket, string message);
