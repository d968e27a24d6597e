using System.Net;
using System.Net.Sockets;

namespace Shell.Tests;

/// <summary>An HTTP server on a free 127.0.0.1 port that answers every request with the given handler.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serve;

    public LoopbackHttpServer(Action<HttpListenerContext> answer)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Prefix = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        probe.Stop();
        _listener.Prefixes.Add(Prefix);
        _listener.Start();
        _serve = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                answer(c);
                c.Response.Close();
            }
        });
    }

    /// <summary>A server answering "/image.png" with <paramref name="png"/> and every other path with 404.</summary>
    public static LoopbackHttpServer ServingImage(byte[] png) => new(c =>
    {
        bool found = c.Request.Url!.AbsolutePath == "/image.png";
        c.Response.StatusCode = found ? 200 : 404;
        if (found) c.Response.OutputStream.Write(png);
    });

    public string Prefix { get; }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _serve.Wait(TimeSpan.FromSeconds(5));
    }
}
