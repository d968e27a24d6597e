/*
 * Hosts an in-process Kestrel server for the network benchmarks. The constructor returns only once
 * the server is listening, so HttpBase and EchoUrl are usable at once. Each request goes through
 * AnswerAsync, which picks by request kind, not by path: plain HTTP gets the fixed body, an
 * upgrade enters the echo loop.
 */
using System.Net;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Benchmarks.Network;

/// <summary>A Kestrel server on 127.0.0.1: every HTTP path answers 4 KB; a WebSocket upgrade on /echo echoes each text message.</summary>
internal sealed class BenchServer : IDisposable
{
    public const int BodyBytes = 4096;

    private static readonly byte[] Body = Enumerable.Repeat((byte)'x', BodyBytes).ToArray();
    private readonly WebApplication _app;

    public BenchServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync has bound it.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(AnswerAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        HttpBase = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    /// <summary>"http://127.0.0.1:{port}".</summary>
    public string HttpBase { get; }

    public string EchoUrl => "ws" + HttpBase["http".Length..] + "/echo";

    public void Dispose() => _app.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static async Task AnswerAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.ContentLength = BodyBytes;
            await context.Response.Body.WriteAsync(Body);
            return;
        }
        using var ws = await context.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer, context.RequestAborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                    return;
                }
                // Passing on EndOfMessage keeps the framing: a message larger than the 64 KB
                // buffer goes back in several pieces that still form one message.
                await ws.SendAsync(buffer.AsMemory(0, result.Count), WebSocketMessageType.Text, result.EndOfMessage, context.RequestAborted);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
    }
}
