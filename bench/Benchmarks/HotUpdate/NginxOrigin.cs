/*
 * Runs a private nginx process for the lifetime of one object. The constructor picks a port,
 * writes a configuration into its own temporary folder, starts nginx and returns once a connection
 * succeeds, so Url can be used at once. Dispose stops the process and then deletes that folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Benchmarks.HotUpdate;

/// <summary>nginx serving a folder as static files on a free 127.0.0.1 port, the way a CDN origin would; stopped on dispose.</summary>
internal sealed class NginxOrigin : IDisposable
{
    private readonly string _prefix;
    private readonly Process _nginx;

    public NginxOrigin(string root)
    {
        _prefix = Path.Combine(Path.GetTempPath(), "nginx-origin-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_prefix);
        int port = FreePort();
        var conf = Path.Combine(_prefix, "nginx.conf");
        // With the $$ prefix, single braces are nginx syntax and double braces insert values. The
        // pid, log and temp paths all point into _prefix, so Dispose removes them together.
        File.WriteAllText(conf, $$"""
            worker_processes 1;
            pid {{_prefix}}/nginx.pid;
            error_log {{_prefix}}/error.log;
            events { worker_connections 64; }
            http {
              access_log off;
              sendfile on;
              client_body_temp_path {{_prefix}}/body;
              proxy_temp_path {{_prefix}}/proxy;
              fastcgi_temp_path {{_prefix}}/fastcgi;
              uwsgi_temp_path {{_prefix}}/uwsgi;
              scgi_temp_path {{_prefix}}/scgi;
              types { application/octet-stream bytes; }
              server { listen 127.0.0.1:{{port}}; root {{root}}; }
            }
            """);
        // With "daemon off;" nginx stays in the foreground, so _nginx remains the master process
        // that HasExited and Kill act on.
        _nginx = Process.Start(new ProcessStartInfo("nginx", ["-p", _prefix, "-c", conf, "-e", Path.Combine(_prefix, "error.log"), "-g", "daemon off;"])
        {
            RedirectStandardError = true,
        })!;
        Url = $"http://127.0.0.1:{port}/";
        WaitUntilListening(port);
    }

    public string Url { get; }

    public void Dispose()
    {
        if (!_nginx.HasExited) _nginx.Kill(entireProcessTree: true);
        // Waits up to 5 seconds for the exit before deleting the folder that holds nginx's files.
        _nginx.WaitForExit(5000);
        _nginx.Dispose();
        Directory.Delete(_prefix, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is stopped so that nginx can bind
        // it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void WaitUntilListening(int port)
    {
        // Up to 200 attempts with 25 ms pauses give about 5 seconds, plus the time spent
        // connecting.
        for (int i = 0; i < 200; i++)
        {
            // Checked first because ReadToEnd would block while nginx is still running.
            if (_nginx.HasExited) throw new InvalidOperationException("nginx stopped: " + _nginx.StandardError.ReadToEnd());
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) { Thread.Sleep(25); }
        }
        throw new TimeoutException("nginx did not start listening");
    }
}
