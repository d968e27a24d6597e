using System.Net;

namespace scenelib;

/// <summary>
/// The one HTTP client of the process: web requests, the shell's HTTP services and the background downloader all
/// go through it, so they share one connection pool and the system's proxy. It never times out on its own; each caller sets its own limit.
/// </summary>
public static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All, Proxy = SystemProxy.Instance })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
