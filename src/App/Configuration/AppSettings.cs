namespace App.Configuration;

/// <summary>Everything the executable can be configured with; the initial values are the compiled defaults.</summary>
public sealed class AppSettings
{
    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);

    public string Identifier { get; set; } = "com.shell.game";
    public string AppVersion { get; set; } = "1.0.0";
    public string Title { get; set; } = "Shell";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Headless { get; set; }
    public int Frames { get; set; }
    public ClockKind Clock { get; set; } = ClockKind.Default;
    public string? Screenshot { get; set; }
    /// <summary>A session file whose steps drive the run through scripted input (see App.Session.SessionFile).</summary>
    public string? Session { get; set; }
    public string? DataPath { get; set; }
    public string? PackagedPath { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>The built demo content (its "cdn" and "packaged" trees); default: "content" beside the app.</summary>
    public string? ContentPath { get; set; }
    /// <summary>Serve the content's CDN tree and the version endpoint from a server on 127.0.0.1 (the default).</summary>
    public bool LocalServer { get; set; } = true;
    public int ServerPort { get; set; }
    public string? VersionUrl { get; set; }
    public string? TestVersionUrl { get; set; }
    public string? CdnUrl { get; set; }
    /// <summary>The local server's version reply, by scenario name (see the local server's version scenarios).</summary>
    public string VersionReply { get; set; } = "normal";
    /// <summary>Start with the developer boot: no version check, no consent, game 0 straight from the CDN root.</summary>
    public bool DeveloperBoot { get; set; }
    /// <summary>The OAuth web client identifier the boot configures sign-in with; none by default.</summary>
    public string? GoogleWebClientId { get; set; }
    public int ScriptCallDepth { get; set; } = ScriptRuntime.LuaVm.DefaultCallDepthLimit;
    /// <summary>The ceiling on the scripts' heap in MiB; 0: none.</summary>
    public int ScriptHeapMegabytes { get; set; } = 1024;
    /// <summary>Watch the script calls: report one that runs long, and let a quit signal interrupt it.</summary>
    public bool ScriptWatch { get; set; } = true;
    public int DownloadBufferMegabytes { get; set; } = (int)(scenelib.DownloadHandler.MaxBufferedBytes >> 20);
    public int WebSocketHandshakeSeconds { get; set; } = (int)Platform.WebSockets.WebSocket.DefaultHandshakeTimeout.TotalSeconds;
    /// <summary>The scripts' default WebSocket address (with whatever token its server wants); none by default.</summary>
    public string? ChatUrl { get; set; }
    /// <summary>A file holding the public key (PEM) that signs the CDN's file lists; none: lists go unchecked by signature.</summary>
    public string? CdnPublicKey { get; set; }
    /// <summary>A provider file copied into the data root when it has none; none by default.</summary>
    public string? SampleProviders { get; set; }
    public int DownloadTimeout { get; set; } = 30;
    public int DownloadRetries { get; set; } = 2;
    /// <summary>The size at which the log file is set aside as "shellgame-prev.log" and a new one begun.</summary>
    public int LogFileMegabytes { get; set; } = (int)(scenelib.FileLogSink.DefaultSizeLimit >> 20);

    /// <summary>
    /// Where the value of a setting (by its option name, "data-path") came from, for messages: the option, the
    /// environment variable or the file and key that set it, or the option marked "(default)".
    /// </summary>
    public string SourceOf(string name) => _sources.GetValueOrDefault(name) ?? $"--{name} (default)";

    internal void SetSource(string name, string source) => _sources[name] = source;
}
