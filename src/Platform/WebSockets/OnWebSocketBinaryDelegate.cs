namespace Platform.WebSockets;

/// <summary>A whole binary message has arrived.</summary>
public delegate void OnWebSocketBinaryDelegate(WebSocket webSocket, byte[] data);
