namespace Framework.GameCore.Utils;

/// <summary>The developer panel's two server presets and hint texts: development settings, not secrets (no password).</summary>
public sealed record DebugLoginPresets
{
    public string FirstLabel { get; init; } = "本机服务器";
    public string SecondLabel { get; init; } = "局域网服务器";
    public string CdnPath { get; init; } = "http://127.0.0.1:8080/";
    public string FirstServer { get; init; } = "127.0.0.1";
    public string SecondServer { get; init; } = "192.168.1.10";
    public string Port { get; init; } = "8888";
    public string CdnHint { get; init; } = "例如 http://127.0.0.1:8080/";
    public string ServerHint { get; init; } = "例如 127.0.0.1 或 192.168.1.10";
}
