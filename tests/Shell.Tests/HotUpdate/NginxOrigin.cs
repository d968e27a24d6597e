/*
 * Runs a real nginx process for tests that need a genuine HTTP origin. Start prepares a temp
 * folder, picks a port, writes the configuration, launches nginx and polls until the port accepts
 * connections, trying up to three times with a new folder and port. The instance it returns owns
 * both the process and the folder. AccessLog reads the log nginx writes in that folder, and
 * Dispose stops the process before it deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Shell.Tests.HotUpdate;

/// <summary>
/// Debian's nginx as a CDN origin: serves a folder as static files under "/cdn/" on a free 127.0.0.1 port, from a
/// generated configuration in a temp prefix; stopped and removed on dispose. Requests are in <see cref="AccessLog"/>.
/// </summary>
public sealed class NginxOrigin : IDisposable
{
    private readonly Process _process;
    private readonly string _prefix;

    /// <summary>
    /// Private so that instances come only from Start, after the server has accepted a connection.
    /// </summary>
    private NginxOrigin(Process process, string prefix, int port)
    {
        _process = process;
        _prefix = prefix;
        Url = $"http://127.0.0.1:{port}/";
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Url { get; }

    /// <summary>The CDN root: the served folder's address.</summary>
    public string CdnUrl => Url + "cdn/";

    /// <summary>Request lines seen so far ("GET /cdn/... 200 1234"), oldest first.</summary>
    public string[] AccessLog
    {
        // Reads the file anew on each access and returns an empty array while it does not exist.
        // Sharing for reading and writing lets it be opened while nginx still has it open for
        // writing.
        get
        {
            var path = Path.Combine(_prefix, "access.log");
            if (!File.Exists(path)) return [];
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    public static NginxOrigin Start(string servedFolder)
    {
        // The trailing slash is removed because the configuration adds its own after the folder
        // name.
        var root = Path.GetFullPath(servedFolder).TrimEnd('/');
        for (int attempt = 1; ; attempt++)
        {
            var prefix = Path.Combine(Path.GetTempPath(), "nginx-origin-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(prefix);
            int port = FreePort();
            File.WriteAllText(Path.Combine(prefix, "nginx.conf"), Config(prefix, root, port));
            // The -e option sends nginx's earliest errors to the prefix too, where the failure
            // path below can read them.
            var process = Process.Start(new ProcessStartInfo("nginx", ["-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-e", Path.Combine(prefix, "error.log")])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            }) ?? throw new InvalidOperationException("nginx did not start");
            if (WaitUntilListening(process, port)) return new NginxOrigin(process, prefix, port);
            // The log has to be read before its folder is deleted, as its text goes into the
            // exception of the last attempt.
            var errors = File.Exists(Path.Combine(prefix, "error.log")) ? File.ReadAllText(Path.Combine(prefix, "error.log")) : "";
            Stop(process);
            Directory.Delete(prefix, recursive: true);
            // Another suite may have taken the port between the probe and nginx's bind.
            if (attempt == 3) throw new InvalidOperationException("nginx did not come up: " + errors);
        }
    }

    /// <summary>
    /// In this raw string only doubled braces interpolate; single ones are nginx syntax. Turning
    /// off the daemon and master process keeps the server in the very process that was started, so
    /// its exit can be observed and Kill ends it. The log, pid and temp paths point into the
    /// prefix, away from system folders. The slashes on location and alias pair up: /cdn/a.txt maps
    /// to a.txt in the served folder.
    /// </summary>
    private static string Config(string prefix, string root, int port) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{prefix}}/nginx.pid;
        events { worker_connections 256; }
        http {
            access_log {{prefix}}/access.log;
            client_body_temp_path {{prefix}}/body;
            proxy_temp_path {{prefix}}/proxy;
            fastcgi_temp_path {{prefix}}/fastcgi;
            uwsgi_temp_path {{prefix}}/uwsgi;
            scgi_temp_path {{prefix}}/scgi;
            default_type application/octet-stream;
            types { text/plain txt; }
            sendfile on;
            tcp_nopush on;
            keepalive_requests 100000;
            server {
                listen 127.0.0.1:{{port}};
                location /cdn/ { alias {{root}}/; }
            }
        }
        """;

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The probe is closed before nginx
    /// binds, so the port is not reserved in between, which is why Start retries.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Tries a connection every 20 ms for up to 10 seconds, and gives up early if the process
    /// exits, for instance on a failed bind.
    /// </summary>
    private static bool WaitUntilListening(Process process, int port)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }

    /// <summary>
    /// Waits up to five seconds after the kill so that the folder can be removed afterwards. An
    /// InvalidOperationException is swallowed so that the process object is still released.
    /// </summary>
    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }

    /// <summary>
    /// A folder that cannot be deleted because of an IOException is left behind so that it does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        Stop(_process);
        try { Directory.Delete(_prefix, recursive: true); }
        catch (IOException) { }
    }
}
