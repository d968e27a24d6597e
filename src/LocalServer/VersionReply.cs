namespace LocalServer;

/// <summary>
/// What the version endpoint answers. <see cref="AbLink"/> null means the server's own CDN address; the other optional
/// links are sent as JSON null when null, as the real endpoint does. <see cref="Body"/>, when set, is sent as it stands
/// instead (malformed replies for tests).
/// </summary>
public sealed record VersionReply
{
    public string? Version { get; init; } = "1.0.0";
    public string LanguageVersion { get; init; } = "1";
    public bool Maintenance { get; init; }
    public bool IsTest { get; init; }
    public string? AbLink { get; init; }
    public string? ApiLink { get; init; }
    public string? ChatLink { get; init; }
    public string GameLink { get; init; } = "https://example.com/download";
    public string? Body { get; init; }
}
