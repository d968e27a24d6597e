/*
 * Checks how GlobalProxy.For adapts the proxy in GlobalProxy.Current to WebSocket addresses.
 * Current is static, so Dispose sets it to HttpClient.DefaultProxy after each case.
 */
using System.Net;
using Platform.WebSockets;

namespace Platform.Tests.WebSockets;

public sealed class GlobalProxyTests : IDisposable
{
    /// <summary>Gives one proxy for http addresses and another for https, as http_proxy and https_proxy do.</summary>
    private sealed class SchemeProxy : IWebProxy
    {
        public ICredentials? Credentials { get; set; } = new NetworkCredential("player", "secret");

        /// <summary>
        /// Knows nothing of ws or wss and gives null for them, so an expected proxy address can
        /// only come out if the scheme was translated first.
        /// </summary>
        public Uri? GetProxy(Uri destination) => destination.Scheme switch
        {
            "http" => new Uri("http://plain-proxy:3128/"),
            "https" => new Uri("http://secure-proxy:3129/"),
            _ => null,
        };

        public bool IsBypassed(Uri host) => host.Host == "local.test";
    }

    public void Dispose() => GlobalProxy.Current = HttpClient.DefaultProxy;

    [Theory]
    [InlineData("ws://chat.test/ws", "http://plain-proxy:3128/")]
    [InlineData("wss://chat.test:8443/ws", "http://secure-proxy:3129/")]
    [InlineData("ws://local.test/ws", null)]
    public void A_ws_address_takes_the_http_proxy_and_wss_the_https_one_with_the_same_credentials(string address, string? expected)
    {
        var global = new SchemeProxy();
        GlobalProxy.Current = global;
        var uri = new Uri(address);

        var proxy = GlobalProxy.For(uri);

        // A null expectation is met by having no proxy as well as by one that gives no address.
        Assert.Equal(expected, proxy?.GetProxy(uri)?.ToString());
        if (proxy != null) Assert.Same(global.Credentials, proxy.Credentials);
    }
}
