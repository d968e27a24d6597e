/*
 * Serves requests one at a time from a background task that starts in the constructor and runs
 * until Dispose stops the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.Core;

/// <summary>A loopback server answering "/image.png" with the given bytes and every other path with 404.</summary>
internal sealed class ImageServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serve;

    public ImageServer(byte[] png)
    {
        // Binding to port 0 makes the system choose a free port; the probe is stopped so that the
        // listener can take that number.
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
                // Stopping the listener makes the pending wait throw, which ends the loop.
                try { c = await _listener.GetContextAsync(); }
                catch (Exception) { return; }
                bool found = c.Request.Url!.AbsolutePath == "/image.png";
                c.Response.StatusCode = found ? 200 : 404;
                if (found) c.Response.OutputStream.Write(png);
                c.Response.Close();
            }
        });
    }

    public string Prefix { get; }

    public void Dispose()
    {
        // Stopping comes first, since the task being waited for ends only then.
        _listener.Stop();
        _listener.Close();
        _serve.Wait(TimeSpan.FromSeconds(5));
    }
}
