using System.Net;

namespace Platform.WebSockets;

/// <summary>
/// The proxy the system settings give every connection of the process: on Linux the standard proxy environment
/// variables (http_proxy, https_proxy, all_proxy, no_proxy; upper-case forms too), credentials in the proxy address's
/// user part. A connection goes through it only when its opening request is given <see cref="For"/>.
/// </summary>
public static class GlobalProxy
{
    /// <summary>The process's proxy; null: none.</summary>
    public static IWebProxy? Current { get; set; } = HttpClient.DefaultProxy;

    /// <summary>
    /// The proxy an opening request to <paramref name="address"/> (ws:// or wss://) goes through: a plain proxy with the
    /// global proxy's address and credentials, or null when there is none for that address.
    /// </summary>
    public static IWebProxy? For(Uri address)
    {
        if (Current is not { } global) return null;
        // Proxy settings speak of http and https: a ws address is reached as its http twin, wss as https.
        var http = new UriBuilder(address) { Scheme = address.Scheme == "wss" ? Uri.UriSchemeHttps : Uri.UriSchemeHttp }.Uri;
        if (global.IsBypassed(http) || global.GetProxy(http) is not { } proxy || proxy == http) return null;
        return new WebProxy(proxy) { Credentials = global.Credentials };
    }
}
