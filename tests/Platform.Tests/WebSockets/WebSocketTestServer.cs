/*
 * Hosts a real HTTP server inside the test process and picks each connection's behaviour from its
 * request path. InitializeAsync has to finish before Url is used, because the port is known only
 * once the server has started. HandleAsync then serves every request; paths that do not end the
 * connection themselves go on to EchoAsync, which runs until the client closes or the request is
 * aborted.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform.Tests.WebSockets;

/// <summary>
/// A Kestrel WebSocket server on 127.0.0.1 with one behaviour per path: /echo, /close (the server closes with 4001),
/// /deaf (never reads nor answers), /drop (the first message cuts the connection without a close frame), /burst (200 numbered messages, then a close), /big (one
/// 40 000-byte text, then echo), /reject (403 instead of the upgrade) and /slow (the upgrade waits 3 s).
/// </summary>
public sealed class WebSocketTestServer : IAsyncLifetime
{
    public const int BurstCount = 200;
    public const int BigLength = 40_000;

    private WebApplication? _app;

    public string BaseAddress { get; private set; } = "";

    /// <summary>The extension offer of the most recent upgrade request.</summary>
    public string? LastExtensionOffer { get; private set; }

    public string Url(string path) => BaseAddress + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port; the real one is read back from the server's
        // address list after StartAsync.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(HandleAsync);
        await _app.StartAsync();
        var http = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Only the leading "http" is replaced by "ws", so host and port stay as bound. Nothing
        // adds a slash, so paths given to Url must start with one.
        BaseAddress = "ws" + http["http".Length..];
    }

    public async Task DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        // A request that is no WebSocket upgrade gets 403 on any path. Returning here also leaves
        // LastExtensionOffer untouched.
        if (path == "/reject" || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        LastExtensionOffer = context.Request.Headers["Sec-WebSocket-Extensions"].ToString();
        var aborted = context.RequestAborted;
        if (path == "/slow") await Task.Delay(3000, aborted);
        // Without this option the server would not agree to permessage-deflate, and a client's
        // compressed messages would go untested.
        using var ws = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext { DangerousEnableCompression = true });
        switch (path)
        {
            case "/close":
                await ws.CloseAsync((WebSocketCloseStatus)4001, "server says bye", aborted);
                return;
            case "/deaf":
                await Task.Delay(Timeout.Infinite, aborted);
                return;
            case "/drop":
                // Waiting for a message first lets the client finish its handshake and report the
                // open before the connection is cut.
                await ws.ReceiveAsync(new byte[64], aborted);
                context.Abort();
                return;
            case "/burst":
                for (int i = 0; i < BurstCount; i++)
                    await ws.SendAsync(Encoding.UTF8.GetBytes(i.ToString()), WebSocketMessageType.Text, true, aborted);
                await ws.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", aborted);
                return;
            case "/big":
                await ws.SendAsync(Encoding.UTF8.GetBytes(new string('x', BigLength)), WebSocketMessageType.Text, true, aborted);
                // Leaves only the switch, so the connection carries on into the echo loop.
                break;
        }
        await EchoAsync(ws, aborted);
    }

    private static async Task EchoAsync(WebSocket ws, CancellationToken aborted)
    {
        var buffer = new byte[64 * 1024];
        while (true)
        {
            using var message = new MemoryStream();
            WebSocketReceiveResult result;
            do
            {
                result = await ws.ReceiveAsync(buffer, aborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The client's close frame has already arrived, so only the answering half is
                    // sent, with nothing left to wait for. A close frame without a code gives a
                    // null status, answered as a normal closure.
                    await ws.CloseOutputAsync(result.CloseStatus ?? WebSocketCloseStatus.NormalClosure, result.CloseStatusDescription, aborted);
                    return;
                }
                message.Write(buffer, 0, result.Count);
            } while (!result.EndOfMessage);
            // The pieces go back as a single message of the same type; an empty message is echoed
            // as an empty one.
            await ws.SendAsync(message.ToArray(), result.MessageType, true, aborted);
        }
    }
}
