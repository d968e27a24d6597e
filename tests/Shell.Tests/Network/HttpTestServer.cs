using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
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
/// A Kestrel server on 127.0.0.1 that records every request and answers by path: /status/{code} (that status, body
/// "status {code}"; ?phrase= sets its reason phrase), /form (the multipart fields as "name=value" lines, in the order sent), /png (a 3x2 image),
/// /bytes/{n} (n bytes of 'x') and any other path 200 with the body "reply to {path}".
/// </summary>
internal sealed class HttpTestServer : IDisposable
{
    public sealed record Received(string Method, string Path, string? ContentType, byte[] Body);

    public static readonly byte[] Png = scenelib.Rendering.PngEncoder.Encode(new byte[3 * 2 * 4], 3, 2);

    private readonly WebApplication _app;
    private readonly ConcurrentQueue<Received> _requests = new();

    public HttpTestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(AnswerAsync);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string BaseAddress { get; }

    public string Url(string path) => BaseAddress + path.TrimStart('/');

    public IReadOnlyList<Received> Requests => _requests.ToArray();

    public Received Last => _requests.Last();

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string RefusedUrl(string path = "")
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/{path}";
    }

    public void Dispose() => _app.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task AnswerAsync(HttpContext context)
    {
        var request = context.Request;
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        string path = request.Path.Value ?? "/";
        _requests.Enqueue(new Received(request.Method, path, request.ContentType, body.ToArray()));

        var response = context.Response;
        if (path.StartsWith("/status/", StringComparison.Ordinal))
        {
            response.StatusCode = int.Parse(path["/status/".Length..]);
            if (request.Query.TryGetValue("phrase", out var phrase))
                context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpResponseFeature>()!.ReasonPhrase = phrase;
            await response.WriteAsync("status " + response.StatusCode);
        }
        else if (path == "/form")
        {
            body.Position = 0;
            request.Body = body;
            // A multipart body without sections does not parse here: it is a form with no fields.
            var form = body.Length > 0 && Encoding.ASCII.GetString(body.ToArray()).Contains("Content-Disposition") ? await request.ReadFormAsync() : null;
            await response.WriteAsync(form == null ? "" : string.Join("\n", form.Select(f => f.Key + "=" + f.Value)));
        }
        else if (path == "/png")
        {
            response.ContentType = "image/png";
            await response.Body.WriteAsync(Png);
        }
        else if (path.StartsWith("/bytes/", StringComparison.Ordinal))
        {
            await response.Body.WriteAsync(Encoding.ASCII.GetBytes(new string('x', int.Parse(path["/bytes/".Length..]))));
        }
        else
        {
            await response.WriteAsync("reply to " + path);
        }
    }
}
