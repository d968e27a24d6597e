namespace Platform.WebSockets;

/// <summary>The same errors as <see cref="OnWebSocketErrorDelegate"/>, as text.</summary>
public delegate void OnWebSocketErrorDescriptionDelegate(WebSocket webSocket, string reason);
