namespace Platform.WebSockets;

/// <summary>Where a <see cref="WebSocket"/> is in its life; it only moves forward.</summary>
public enum WebSocketStates
{
    Initial,
    Connecting,
    Open,
    Closing,
    Closed,
}
