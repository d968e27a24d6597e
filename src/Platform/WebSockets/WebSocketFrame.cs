using System.Net.WebSockets;

namespace Platform.WebSockets;

/// <summary>One received piece of a message: its kind and its bytes (a copy, the listener's to keep).</summary>
public readonly record struct WebSocketFrame(WebSocketMessageType Type, byte[] Data);
