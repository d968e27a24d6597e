using System.Net;

namespace scenelib;

/// <summary>
/// The proxy the system's settings give (on Linux the standard proxy environment variables), except that loopback
/// addresses always go direct: the app's own local server is never behind a proxy, whatever no_proxy says.
/// </summary>
public sealed class SystemProxy : IWebProxy
{
    private readonly IWebProxy? _settings;

    public SystemProxy(IWebProxy settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    private SystemProxy() { }

    /// <summary>The process's proxy: <see cref="HttpClient.DefaultProxy"/> as it stands at each request.</summary>
    public static SystemProxy Instance { get; } = new();

    private IWebProxy Settings => _settings ?? HttpClient.DefaultProxy;

    public ICredentials? Credentials
    {
        get => Settings.Credentials;
        set => Settings.Credentials = value;
    }

    public Uri? GetProxy(Uri destination) => destination.IsLoopback ? destination : Settings.GetProxy(destination);

    public bool IsBypassed(Uri host) => host.IsLoopback || Settings.IsBypassed(host);
}
