using System.Net;

namespace scenelib;

/// <summary>
/// The proxy the system's settings give (on Linux the standard proxy environment variables), except that loopback
/// addresses always go direct: the app's own local server is never behind a proxy, whatever no_proxy says.
/// </summary>
public sealed class SystemProxy : IWebProxy
{
    private readonly IWebProxy _settings;

    public SystemProxy(IWebProxy settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>The process's proxy, read from the settings when first used.</summary>
    public static SystemProxy Instance { get; } = new(HttpClient.DefaultProxy);

    public ICredentials? Credentials
    {
        get => _settings.Credentials;
        set => _settings.Credentials = value;
    }

    public Uri? GetProxy(Uri destination) => destination.IsLoopback ? destination : _settings.GetProxy(destination);

    public bool IsBypassed(Uri host) => host.IsLoopback || _settings.IsBypassed(host);
}
