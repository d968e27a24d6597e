namespace LocalServer;

/// <summary>
/// The CDN tree to serve under "/cdn/", the port on 127.0.0.1 (0: any free port), and the version reply served at
/// "/version" (and, for the build under review, at "/version-test").
/// </summary>
public sealed record LocalServerOptions
{
    public required string CdnRoot { get; init; }
    public int Port { get; init; }
    public VersionReply Version { get; init; } = new();
    public VersionReply TestVersion { get; init; } = new() { IsTest = true };

    /// <summary>Where the server writes one line for each request it refuses as bad (the app's log, a console).</summary>
    public Action<string> Log { get; init; } = _ => { };
}
