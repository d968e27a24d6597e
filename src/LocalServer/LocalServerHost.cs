using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using BadHttpRequestException = Microsoft.AspNetCore.Http.BadHttpRequestException;

namespace LocalServer;

/// <summary>
/// The embedded loopback HTTP server, the app's default origin and the tests' fake CDN: the CDN tree as static files
/// under "/cdn/" and the version endpoint at "/version" (multipart POST with the field "platform"), with the endpoint of
/// the build under review beside it at "/version-test". Every request is recorded, and per-path faults
/// make it misbehave on purpose. Paths are confined to the CDN tree.
/// </summary>
public sealed class LocalServerHost : IAsyncDisposable, IDisposable
{
    private const string CdnPrefix = "/cdn/";
    private const string VersionPath = "/version";
    private const string TestVersionPath = "/version-test";
    /// <summary>The version form holds one short field; anything much larger is no version request.</summary>
    public const int MaxVersionFormBytes = 64 * 1024;

    private KestrelServer? _server;
    private readonly string _cdnRoot;
    private readonly Dictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly List<RequestRecord> _requests = new();
    private readonly Action<string> _log;
    private volatile VersionReply _version;
    private volatile VersionReply _testVersion;

    private LocalServerHost(string cdnRoot, VersionReply version, VersionReply testVersion, Action<string> log)
    {
        _cdnRoot = cdnRoot;
        _log = log;
        _version = version;
        _testVersion = testVersion;
        Url = "";
    }

    /// <summary>The bound address, "http://127.0.0.1:port/".</summary>
    public string Url { get; private init; }

    /// <summary>The CDN root address (what the version reply's "ab_link" names by default).</summary>
    public string CdnUrl => Url + CdnPrefix[1..];

    public string VersionUrl => Url + VersionPath[1..];

    /// <summary>The version endpoint of the build under review.</summary>
    public string TestVersionUrl => Url + TestVersionPath[1..];

    public VersionReply Version
    {
        get => _version;
        set => _version = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>What the endpoint of the build under review answers.</summary>
    public VersionReply TestVersion
    {
        get => _testVersion;
        set => _testVersion = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReadOnlyList<RequestRecord> Requests
    {
        get { lock (_requests) return _requests.ToArray(); }
    }

    public void ClearRequests()
    {
        lock (_requests) _requests.Clear();
    }

    /// <summary>Makes requests for <paramref name="path"/> (for example "/cdn/1.0.0/0/Android0/files.txt") misbehave.</summary>
    public void SetFault(string path, Fault fault)
    {
        if (fault.Times is < 1) throw new ArgumentOutOfRangeException(nameof(fault), "a fault that clears itself hits at least one request");
        lock (_faults) _faults[path] = fault;
    }

    public void ClearFaults()
    {
        lock (_faults) _faults.Clear();
    }

    /// <summary>Starts the server and returns once it serves.</summary>
    public static LocalServerHost Start(LocalServerOptions options)
    {
        var host = StartInBackground(options);
        host.Started.GetAwaiter().GetResult();
        return host;
    }

    /// <summary>
    /// Binds the port and returns at once, with the addresses known, while the server comes up on a worker:
    /// connections made meanwhile wait in the listening socket's backlog. <see cref="Started"/> completes when it
    /// serves (or faults when it cannot). A port that cannot be bound throws an <see cref="IOException"/> here.
    /// </summary>
    public static LocalServerHost StartInBackground(LocalServerOptions options)
    {
        var root = Path.GetFullPath(options.CdnRoot);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"CDN tree \"{root}\" does not exist");
        var listener = Listen(options.Port);
        int port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // The server takes the socket over and closes it when it stops.
        ulong handle = (ulong)listener.SafeHandle.DangerousGetHandle();
        listener.SafeHandle.SetHandleAsInvalid();
        var host = new LocalServerHost(root, options.Version, options.TestVersion, options.Log) { Url = $"http://127.0.0.1:{port}/" };
        host.Started = Task.Run(() => host.Serve(handle));
        return host;
    }

    // Kestrel on its own, without the generic host: the embedded server needs no configuration, service graph or
    // logging, and building those was most of its start.
    private Task Serve(ulong listeningHandle)
    {
        var options = new KestrelServerOptions { ApplicationServices = new ServiceCollection().BuildServiceProvider() };
        options.ListenHandle(listeningHandle);
        var transport = new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance);
        _server = new KestrelServer(Options.Create(options), transport, NullLoggerFactory.Instance);
        return _server.StartAsync(new RequestHandler(Handle), CancellationToken.None);
    }

    /// <summary>Completes when the server serves; faults when it could not start.</summary>
    public Task Started { get; private set; } = Task.CompletedTask;

    private static Socket Listen(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            socket.Listen(512);
            return socket;
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        var fault = TakeFault(path);
        string? platform = null;
        try
        {
            if (fault != null && fault.Delay > TimeSpan.Zero) await Task.Delay(fault.Delay, context.RequestAborted);
            int status;
            byte[] body;
            string type = "application/octet-stream";
            if (path is VersionPath or TestVersionPath)
            {
                (status, body, platform) = await VersionAnswer(context.Request, path == VersionPath ? _version : _testVersion);
                type = status == 200 ? "application/json" : "text/plain";
            }
            else if (path.StartsWith(CdnPrefix, StringComparison.Ordinal) && CdnFile(path[CdnPrefix.Length..]) is { } file)
            {
                status = 200;
                body = await File.ReadAllBytesAsync(file, context.RequestAborted);
            }
            else
            {
                status = 404;
                body = Encoding.UTF8.GetBytes("not found");
                type = "text/plain";
            }
            if (fault?.Status is { } forced)
            {
                status = forced;
                body = Encoding.UTF8.GetBytes($"fault {forced}");
                type = "text/plain";
            }
            Record(context, status, platform, fault != null);
            await Send(context, status, type, body, fault);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away; there is nobody to answer.
        }
    }

    private Fault? TakeFault(string path)
    {
        lock (_faults)
        {
            if (!_faults.TryGetValue(path, out var fault)) return null;
            if (fault.Times is { } times)
            {
                if (times <= 1) _faults.Remove(path);
                else _faults[path] = fault with { Times = times - 1 };
            }
            return fault;
        }
    }

    private async Task<(int Status, byte[] Body, string? Platform)> VersionAnswer(HttpRequest request, VersionReply reply)
    {
        if (!HttpMethods.IsPost(request.Method)) return (405, Encoding.UTF8.GetBytes("POST a multipart form"), null);
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var type) || !type.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            return Refuse(request, 400, "expected a multipart form");
        if (HeaderUtilities.RemoveQuotes(type.Boundary).Length == 0) return Refuse(request, 400, "the multipart form names no boundary");
        var bodySize = request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (bodySize is { IsReadOnly: false }) bodySize.MaxRequestBodySize = MaxVersionFormBytes;
        var aborted = request.HttpContext.RequestAborted;
        IFormCollection form;
        try { form = await request.ReadFormAsync(aborted); }
        catch (BadHttpRequestException e) when (e.StatusCode == 413)
        {
            return Refuse(request, 413, $"the body is larger than {MaxVersionFormBytes} bytes");
        }
        catch (BadHttpRequestException e)
        {
            return Refuse(request, e.StatusCode, $"the body is cut off ({e.Message.TrimEnd('.')})");
        }
        catch (InvalidDataException e)
        {
            return Refuse(request, 400, $"the form is malformed ({e.Message.TrimEnd('.')})");
        }
        catch (IOException) when (!aborted.IsCancellationRequested)
        {
            return Refuse(request, 400, "the body ends before the form does");
        }
        var platform = form["platform"].ToString();
        if (platform.Length == 0) return Refuse(request, 400, "the form has no field \"platform\"");
        return (200, reply.Body != null ? Encoding.UTF8.GetBytes(reply.Body) : VersionJson(reply), platform);
    }

    /// <summary>A bad version request: its answer, and one line in the server's log.</summary>
    private (int, byte[], string?) Refuse(HttpRequest request, int status, string reason)
    {
        _log($"Local server: {request.Method} {request.Path.Value} refused with {status}: {reason}");
        return (status, Encoding.UTF8.GetBytes(reason), null);
    }

    private byte[] VersionJson(VersionReply v)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("version", v.Version);
            w.WriteString("language_version", v.LanguageVersion);
            w.WriteBoolean("maintenance", v.Maintenance);
            w.WriteBoolean("is_test", v.IsTest);
            w.WriteString("ab_link", v.AbLink ?? CdnUrl);
            w.WriteString("api_link", v.ApiLink);
            w.WriteString("chat_link", v.ChatLink);
            w.WriteString("game_link", v.GameLink);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The file under the CDN root that a request path names, or null; no path leaves the root.</summary>
    private string? CdnFile(string relative)
    {
        if (relative.Length == 0 || relative.IndexOfAny(['\\', '\0']) >= 0) return null;
        if (relative.Split('/').Any(s => s is "" or "." or "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_cdnRoot, relative));
        return full.StartsWith(_cdnRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }

    private void Record(HttpContext context, int status, string? platform, bool faulted)
    {
        var r = context.Request;
        lock (_requests) _requests.Add(new RequestRecord(r.Method, r.Path.Value ?? "", r.QueryString.Value ?? "", status, platform, faulted));
    }

    private static async Task Send(HttpContext context, int status, string type, byte[] body, Fault? fault)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = type;
        if (fault?.WrongBytes == true) body = body.Select(b => (byte)~b).ToArray();
        if (fault?.NoContentLength != true) response.ContentLength = body.Length;
        long end = Math.Min(body.Length, fault?.DropAfterBytes ?? body.Length);
        int chunk = fault?.BytesPerSecond is { } bps ? Math.Max(1, bps / 10) : 64 * 1024;
        for (long sent = 0; sent < end;)
        {
            int n = (int)Math.Min(chunk, end - sent);
            await response.Body.WriteAsync(body.AsMemory((int)sent, n), context.RequestAborted);
            sent += n;
            if (fault?.BytesPerSecond != null)
            {
                await response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(100, context.RequestAborted);
            }
        }
        if (fault?.DropAfterBytes != null)
        {
            await response.Body.FlushAsync(context.RequestAborted);
            // Give the client a moment to read what was sent: a reset that arrives first makes the kernel drop it,
            // headers included, and the fault would look like a refused request instead of a cut body.
            await Task.Delay(200, context.RequestAborted);
            context.Abort();
        }
    }

    public async ValueTask DisposeAsync()
    {
        bool served;
        try
        {
            await Started;
            served = true;
        }
        catch (Exception)
        {
            served = false; // reported through Started; there is nothing to stop
        }
        if (_server == null) return;
        if (served) await _server.StopAsync(CancellationToken.None);
        _server.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
