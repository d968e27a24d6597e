/*
 * Hosts a Kestrel application on a free loopback port and sends each request through HandleAsync,
 * which refuses, holds or echoes by path. Handlers run on server threads while a test reads the
 * results, so the lists are locked and copied and the counters use Interlocked and Volatile. Each
 * held or echoing request links its own abort token with _stopping, which Dispose cancels to
 * release those still waiting.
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

namespace Shell.Tests.Network;

/// <summary>
/// A Kestrel WebSocket server on 127.0.0.1: /echo answers each text with "{connection number}:{text}", /reject
/// answers the upgrade with 403, /hold keeps the upgrade waiting until the server is disposed. It counts the
/// upgrades it accepted and keeps the query of each upgrade request and every text it received.
/// </summary>
internal sealed class WebSocketTestServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<string> _queries = new();
    private readonly List<string> _received = new();
    private int _accepted;
    private int _holding;

    public WebSocketTestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.UseWebSockets();
        _app.Run(HandleAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        // Port 0 lets the system choose, so the real address can be read only after the start has
        // completed.
        var http = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseAddress = "ws" + http["http".Length..];
    }

    public string BaseAddress { get; }

    public string Url(string pathAndQuery) => BaseAddress + "/" + pathAndQuery.TrimStart('/');

    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Upgrade requests to /hold that are waiting now.</summary>
    public int Holding => Volatile.Read(ref _holding);

    public string[] Queries { get { lock (_queries) return _queries.ToArray(); } }

    public string[] Received { get { lock (_received) return _received.ToArray(); } }

    public void Dispose()
    {
        // Cancelled before the application is disposed, since a held upgrade or an idle receive
        // would otherwise keep the shutdown waiting.
        _stopping.Cancel();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private async Task HandleAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "";
        // A plain HTTP request gets the same 403 as /reject. Neither reaches the query list.
        if (path == "/reject" || !context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }
        // Recorded before the path is examined further, so held upgrades appear here although they
        // are not counted as accepted.
        lock (_queries) _queries.Add(context.Request.QueryString.Value ?? "");
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        if (path == "/hold")
        {
            // The finally block undoes this when the client gives up or the server stops, so the
            // counter covers only upgrades still waiting.
            Interlocked.Increment(ref _holding);
            try { await Task.Delay(Timeout.Infinite, stop.Token); }
            catch (OperationCanceledException) { }
            finally { Interlocked.Decrement(ref _holding); }
            return;
        }
        // Reached by any path other than /reject and /hold, not just /echo.
        using var ws = await context.WebSockets.AcceptWebSocketAsync();
        // Increment returns the new value, so the first connection is number 1 and its "hi" is
        // answered with "1:hi".
        int number = Interlocked.Increment(ref _accepted);
        var buffer = new byte[64 * 1024];
        // Cancellation and a dropped connection surface as exceptions from the receive or send,
        // and both count as a normal end of the handler.
        try
        {
            while (true)
            {
                var result = await ws.ReceiveAsync(buffer, stop.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", stop.Token);
                    return;
                }
                string text = Encoding.UTF8.GetString(buffer, 0, result.Count);
                lock (_received) _received.Add(text);
                await ws.SendAsync(Encoding.UTF8.GetBytes(number + ":" + text), WebSocketMessageType.Text, true, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or WebSocketException) { }
    }
}
