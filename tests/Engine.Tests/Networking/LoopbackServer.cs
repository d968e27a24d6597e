using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Networking;

/// <summary>An HTTP server on a free 127.0.0.1 port; each path answers through its own handler.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Action<HttpListenerContext>> _routes = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackServer On(string path, Action<HttpListenerContext> handler)
    {
        lock (_routes) _routes[path] = handler;
        return this;
    }

    public LoopbackServer Reply(string path, int status, byte[] body, string contentType = "application/octet-stream") =>
        On(path, c =>
        {
            c.Response.StatusCode = status;
            c.Response.ContentType = contentType;
            c.Response.OutputStream.Write(body);
        });

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() =>
            {
                Action<HttpListenerContext>? handler;
                lock (_routes) _routes.TryGetValue(context.Request.Url!.AbsolutePath, out handler);
                try
                {
                    if (handler == null) context.Response.StatusCode = 404;
                    else handler(context);
                    context.Response.Close();
                }
                catch (Exception) { context.Response.Abort(); }
            });
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
