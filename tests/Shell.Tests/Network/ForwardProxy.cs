/*
 * Lets a test see whether a client goes through a proxy and with which credentials. The
 * constructor listens on a free port and leaves an accept loop running; each client is served by
 * its own unawaited task, which reads the head, records it, then refuses or relays it. Those tasks
 * share the request list with the test's thread, so both sides lock it. Dispose cancels the token
 * that the accept loop and the relay copies watch.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Network;

/// <summary>
/// A forward HTTP proxy on 127.0.0.1 that asks for Basic credentials: a request without the expected
/// Proxy-Authorization is answered 407 and its connection closed; an authorised CONNECT is tunnelled, an authorised
/// absolute-form request is passed on with its path alone. It keeps the request line of every request and whether
/// it carried the credentials.
/// </summary>
internal sealed class ForwardProxy : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stopping = new();
    private readonly List<(string Line, bool Authorised)> _requests = new();
    private readonly string _expected;

    public ForwardProxy(string user, string password)
    {
        _expected = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(user + ":" + password));
        _listener.Start();
        _ = AcceptAsync();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    public (string Line, bool Authorised)[] Requests { get { lock (_requests) return _requests.ToArray(); } }

    public void Dispose()
    {
        _stopping.Cancel();
        _listener.Stop();
    }

    private async Task AcceptAsync()
    {
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stopping.Token); }
            catch (Exception) { return; }
            // Not awaited, so a long-lived tunnel does not hold up the next client.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var head = await ReadHeadAsync(stream);
        if (head == null) return;
        var lines = head.Split("\r\n");
        // "Proxy-Authorization:" is 20 characters long, so l[20..] is the header's value.
        bool authorised = lines.Any(l => l.StartsWith("Proxy-Authorization:", StringComparison.OrdinalIgnoreCase) && l[20..].Trim() == _expected);
        // Recorded before any answer goes out, so a client that has its reply is already in the
        // list. A first try without credentials leaves an entry too, with Authorised false.
        lock (_requests) _requests.Add((lines[0], authorised));
        if (!authorised)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                "HTTP/1.1 407 Proxy Authentication Required\r\nProxy-Authenticate: Basic realm=\"test\"\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
            return;
        }
        var parts = lines[0].Split(' ');
        using var upstream = new TcpClient();
        if (parts[0] == "CONNECT")
        {
            var target = parts[1].Split(':');
            await upstream.ConnectAsync(target[0], int.Parse(target[1]));
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 Connection established\r\n\r\n"));
        }
        else
        {
            var uri = new Uri(parts[1]);
            await upstream.ConnectAsync(uri.Host, uri.Port);
            var forwarded = new[] { $"{parts[0]} {uri.PathAndQuery} {parts[2]}" }
                .Concat(lines.Skip(1).Where(l => !l.StartsWith("Proxy-", StringComparison.OrdinalIgnoreCase)));
            await upstream.GetStream().WriteAsync(Encoding.ASCII.GetBytes(string.Join("\r\n", forwarded) + "\r\n\r\n"));
        }
        var up = upstream.GetStream();
        // As soon as one direction ends, the method returns and its using declarations close both
        // connections.
        await Task.WhenAny(stream.CopyToAsync(up, _stopping.Token), up.CopyToAsync(stream, _stopping.Token));
    }

    /// <summary>The request head up to its blank line, without it; null when the connection ends first.</summary>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        // Reading byte by byte leaves whatever follows the blank line in the stream for the relay
        // to copy. A head that grows past 16,384 characters also gives null.
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0 || head.Length > 16_384) return null;
            head.Append((char)one[0]);
        }
        return head.ToString(0, head.Length - 4);
    }
}
