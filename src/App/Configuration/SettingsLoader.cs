/*
 * Turns one table of settings into three ways of setting them and a help text. `Load` starts from
 * a fresh `AppSettings`, hands it to `ApplyFile`, the environment loop and `ApplyArguments` in
 * turn, then checks the rules that need the finished result. Each layer finds its row in
 * `Settings` by that layer's own name for it and leaves the conversion and assignment to the row,
 * passing along a text that says where the value came from. `HelpText` prints the same rows. The
 * class keeps no state between calls.
 */
using System.Text;
using System.Text.Json;

namespace App.Configuration;

/// <summary>
/// Builds the settings in layers, each overriding the one before: compiled defaults, the JSON file beside the app,
/// SHELLGAME_* environment variables, then command-line options.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "shellgame.json";

    // The compiled defaults, which the help names.
    private static readonly AppSettings Defaults = new();

    /// <summary>
    /// One row per setting, and the only place a setting is registered: the file key, environment
    /// variable, option and help line are all looked up here. Names must be unique, because
    /// `Array.Find` stops at the first match. The rows must stay below `Defaults`, since static
    /// initializers run in textual order and the help strings read it. Row order is the order of
    /// the help, which also takes its environment example from the row at index 1.
    /// </summary>
    private static readonly Setting[] Settings =
    [
        Setting.Flag("headless", "run without a window, drawing into memory", (s, v) => s.Headless = v),
        Setting.Number("frames", "N", 0, "stop after N frames (0: run until closed or quit)", (s, v) => s.Frames = v),
        Setting.Text("screenshot", "PATH", "save the last frame as a PNG file (needs --frames)", (s, v) => s.Screenshot = v),
        Setting.Text("session", "PATH", "drive the run with the scripted input steps of a session file, then quit", (s, v) => s.Session = v),
        Setting.Clock("clock", "frame time from the real clock or a fake one (1/60 s a frame); default: real in a window, fake headless", (s, v) => s.Clock = v),
        Setting.Number("width", "PIXELS", 1, $"window or frame width (default: {Defaults.Width})", (s, v) => s.Width = v),
        Setting.Number("height", "PIXELS", 1, $"window or frame height (default: {Defaults.Height})", (s, v) => s.Height = v),
        Setting.Text("title", "TEXT", $"window title (default: {Defaults.Title})", (s, v) => s.Title = v),
        Setting.Number("target-frame-rate", "FPS", 0, $"frames per second the window aims for (0: no limit; default: {Defaults.TargetFrameRate})", (s, v) => s.TargetFrameRate = v),
        Setting.Text("identifier", "ID", $"application id; names the per-user data folder (default: {Defaults.Identifier})", (s, v) => s.Identifier = v),
        Setting.Text("app-version", "TEXT", $"the app's version, which the version endpoint's reply is compared with (default: {Defaults.AppVersion})", (s, v) => s.AppVersion = v),
        Setting.Text("data-path", "DIR", "per-user data root (default: $XDG_DATA_HOME/<id> or ~/.local/share/<id>)", (s, v) => s.DataPath = v),
        Setting.Text("packaged-path", "DIR", "read-only packaged resources (default: the content's packaged tree)", (s, v) => s.PackagedPath = v),
        Setting.Text("content-path", "DIR", "built content with its cdn and packaged trees (default: content beside the app)", (s, v) => s.ContentPath = v),
        Setting.Flag("local-server", "serve the CDN tree and version endpoint on 127.0.0.1 (default: true)", (s, v) => s.LocalServer = v),
        Setting.Port("server-port", "port of the local server (0: any free port)", (s, v) => s.ServerPort = v),
        Setting.Text("version-url", "URL", "version endpoint the boot asks (default: the local server's; with it off, none: no version check)", (s, v) => s.VersionUrl = v),
        Setting.Text("test-version-url", "URL", "version endpoint of the build under review (default: the local server's; with it off, none)", (s, v) => s.TestVersionUrl = v),
        Setting.Text("cdn-url", "URL", "CDN root; wins over the version reply's ab_link (default: the local server's; with it off, the reply's)", (s, v) => s.CdnUrl = v),
        Setting.Text("cdn-public-key", "PATH", "PEM public key that must have signed every file list for its resource version and game (default: none, lists are checked by their MD5s only)", (s, v) => s.CdnPublicKey = v),
        Setting.Number("download-timeout", "SECONDS", 1, $"a download that receives nothing for this long fails (default: {Defaults.DownloadTimeout})", (s, v) => s.DownloadTimeout = v),
        Setting.Number("download-retries", "N", 0, $"times a failed download is tried again before the update gives up (default: {Defaults.DownloadRetries})", (s, v) => s.DownloadRetries = v),
        Setting.Text("version-reply", "NAME", $"what the local server's version endpoint answers: {string.Join("|", LocalServer.VersionScenario.Names)} (default: normal)", (s, v) => s.VersionReply = v),
        Setting.Text("sample-providers", "PATH", "copy this file to the data root as desktop-providers.json when it has none (./run.sh gives the demo's)", (s, v) => s.SampleProviders = v),
        Setting.Text("google-web-client-id", "ID", "OAuth web client identifier the boot configures sign-in with (default: none)", (s, v) => s.GoogleWebClientId = v),
        Setting.Flag("developer-boot", "skip the version check: update game 0 straight from the CDN root without asking, then start the scripts", (s, v) => s.DeveloperBoot = v),
        Setting.Number("script-call-depth", "N", 1, $"calls from the host into scripts that may be open at once (default: {Defaults.ScriptCallDepth})", (s, v) => s.ScriptCallDepth = v),
        Setting.Number("script-heap-mib", "MIB", 0, $"ceiling on the scripts' heap in MiB: past it a script's allocation fails with \"not enough memory\", and a heap that stays there ends the run (0: none; default: {Defaults.ScriptHeapMegabytes})", (s, v) => s.ScriptHeapMegabytes = v),
        Setting.Flag("script-watch", "warn about a script call that has run 5 s, and let a quit signal interrupt one that does not return, compiled loops included; costs a little in compiled script code (default: true)", (s, v) => s.ScriptWatch = v),
        Setting.Number("download-buffer-mib", "MIB", 1, $"largest web response body kept in memory, in MiB (default: {Defaults.DownloadBufferMegabytes})", (s, v) => s.DownloadBufferMegabytes = v),
        Setting.Number("websocket-handshake-seconds", "S", 1, $"time a WebSocket's opening handshake may take (default: {Defaults.WebSocketHandshakeSeconds})", (s, v) => s.WebSocketHandshakeSeconds = v),
        Setting.Number("log-file-mib", "MIB", 1, $"size at which logs/shellgame.log is kept as shellgame-prev.log and a new one begun, in MiB (default: {Defaults.LogFileMegabytes})", (s, v) => s.LogFileMegabytes = v),
        Setting.Text("chat-url", "URL", "WebSocket address the scripts use when they name none (default: none)", (s, v) => s.ChatUrl = v),
    ];

    /// <summary>
    /// Built from the application's own directory, so the current working directory has no
    /// influence on which file is found.
    /// </summary>
    public static string DefaultFilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Returns the settings, or null when --help was asked for. Throws <see cref="ConfigurationException"/>.</summary>
    public static AppSettings? Load(IReadOnlyList<string> args, string configFile, Func<string, string?> environment)
    {
        // A new instance for each call, never `Defaults`: writing to that shared object would
        // carry one load's values into the next.
        var settings = new AppSettings();
        // The order of these three layers is the precedence: each simply overwrites what the
        // earlier one set, so moving one changes which value wins.
        ApplyFile(settings, configFile);
        // Only null counts as unset; a variable that is present but empty still reaches
        // `ApplyText`. The lookup is a delegate, so a caller can supply variables without touching
        // the process environment.
        foreach (var setting in Settings)
            if (environment(setting.EnvironmentName) is { } value)
                setting.ApplyText(settings, value, $"environment variable {setting.EnvironmentName}");
        // Asking for help ends the load before the checks below. The file and environment have
        // been applied by then, so an unknown key in the file is reported ahead of the help.
        if (!ApplyArguments(settings, args)) return null;
        // Checked after all layers, so only the winning value counts: a wrong name in the file
        // does no harm when an option replaces it. The comparison is exact, including case.
        if (Array.IndexOf(LocalServer.VersionScenario.Names, settings.VersionReply) < 0)
            throw new ConfigurationException($"{settings.SourceOf("version-reply")}: \"{settings.VersionReply}\" is not one of {string.Join(", ", LocalServer.VersionScenario.Names)}");
        // Zero frames means the run has no fixed end. The two values may come from different
        // layers, which is why the pair is judged here and not as each is applied.
        if (settings.Screenshot != null && settings.Frames == 0)
            throw new ConfigurationException("--screenshot needs --frames N: the screenshot is taken of the last frame");
        return settings;
    }

    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: shellgame [options]");
        text.AppendLine();
        text.AppendLine("Runs the shell in a window, or headless for tests and benchmarks. Settings come from compiled defaults,");
        text.AppendLine($"then {FileName} beside the app, then {Setting.EnvironmentPrefix}* environment variables (for example");
        text.AppendLine($"{Settings[1].EnvironmentName}=600), then these options:");
        text.AppendLine();
        // A row without a value name is shown as taking an optional true or false. The longest
        // form sets the column width, so the help texts line up.
        var forms = Settings.Select(s => s.Option + " " + (s.ValueName ?? "[true|false]")).ToArray();
        var width = forms.Max(f => f.Length);
        for (int i = 0; i < Settings.Length; i++)
            text.Append("  ").Append(forms[i].PadRight(width)).Append(' ').AppendLine(Settings[i].Help);
        // Written by hand because `--help` has no row in the table; `ApplyArguments` recognizes it
        // itself.
        text.Append("  ").Append("--help".PadRight(width)).AppendLine(" show this text");
        text.AppendLine();
        text.AppendLine("A flag alone means true; \"--headless false\" and \"--headless=false\" both turn it off (also yes|no, on|off, 1|0).");
        text.AppendLine("Exit code 0: the run ended in order; 1: the machine or the start failed, the scripts' heap stayed at its");
        text.AppendLine("ceiling, or a session did not get through (the log under the data root says why); 2: a setting is wrong.");
        text.AppendLine("The repository's docs/running.md describes every setting, session files and the data root.");
        return text.ToString();
    }

    private static void ApplyFile(AppSettings settings, string path)
    {
        // The file is optional: without it the compiled defaults stand.
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ConfigurationException($"{path}: not valid JSON ({e.Message})"); }
        // The elements read their data from the document, so each value must be taken out before
        // it is disposed at the end of this block.
        using (doc)
        {
            // Valid JSON may still be an array or a bare number, on which `EnumerateObject` would
            // throw an `InvalidOperationException` instead of a configuration error.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ConfigurationException($"{path}: expected a JSON object of settings");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Keys match exactly, case included, and an unknown one stops the load, so a
                // misspelt setting is not silently ignored.
                var setting = Array.Find(Settings, s => s.JsonKey == property.Name)
                    ?? throw new ConfigurationException($"{path}: unknown setting \"{property.Name}\"; known: {string.Join(", ", Settings.Select(s => s.JsonKey))}");
                setting.ApplyJson(settings, property.Value, $"{path}: \"{property.Name}\"");
            }
        }
    }

    /// <summary>
    /// Applies the options from left to right, so a repeated option ends with its last value.
    /// Returns false as soon as help is asked for, leaving later arguments unread.
    /// </summary>
    private static bool ApplyArguments(AppSettings settings, IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Must precede the prefix check, which would reject `-h` as an unexpected argument.
            if (arg is "--help" or "-h") return false;
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new ConfigurationException($"unexpected argument \"{arg}\"");
            // Only the first equals sign splits: `--title=a=b` gives the option `--title` and the
            // value `a=b`, and `--title=` gives an empty value.
            var equals = arg.IndexOf('=');
            var option = equals < 0 ? arg : arg[..equals];
            var setting = Array.Find(Settings, s => s.Option == option)
                ?? throw new ConfigurationException($"unknown option {option}");
            // A flag takes the next argument only if that reads as a flag value. With `--headless
            // --frames 5`, `--headless` becomes "true" and `--frames` is left for the next pass,
            // where `++i` consumes the 5. Other settings take whatever follows, even text starting
            // with dashes: `--title --help` sets the title to "--help".
            string value;
            if (equals >= 0) value = arg[(equals + 1)..];
            else if (setting.Type == SettingType.Flag) value = i + 1 < args.Count && Setting.IsFlagValue(args[i + 1]) ? args[++i] : "true";
            else if (i + 1 < args.Count) value = args[++i];
            else throw new ConfigurationException($"{option} needs a value ({setting.ValueName})");
            setting.ApplyText(settings, value, option);
        }
        return true;
    }
}
