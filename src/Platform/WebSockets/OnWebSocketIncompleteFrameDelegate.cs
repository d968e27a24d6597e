namespace Platform.WebSockets;

/// <summary>A piece of a message that has not ended yet has arrived.</summary>
public delegate void OnWebSocketIncompleteFrameDelegate(WebSocket webSocket, WebSocketFrame frame);
