using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace scenelib;

/// <summary>Application identity, data roots, frame rate, focus, quit and opening web pages.</summary>
public static partial class Application
{
    private static string _identifier = "com.shell.game";
    private static string? _persistentDataPath;
    private static string _packagedDataPath = Path.Combine(AppContext.BaseDirectory, "Packaged");
    // Volatile: a signal handler asks for the quit from another thread while the main thread runs frames.
    private static volatile bool _quitRequested;

    /// <summary>The application id; it names the per-user data folder, so it must be a plain file name.</summary>
    public static string Identifier
    {
        get => _identifier;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0 || value.StartsWith('.') || value.IndexOfAny(['/', '\\', '\0']) >= 0)
                throw new ArgumentException($"application id \"{value}\" is not a plain folder name", nameof(value));
            _identifier = value;
        }
    }

    /// <summary>The version text, taken from configuration.</summary>
    public static string Version { get; set; } = "1.0.0";

    public static RuntimePlatform Platform { get; set; } = CurrentPlatform();

    /// <summary>The read-only root of the files shipped with the app.</summary>
    public static string PackagedDataPath
    {
        get => _packagedDataPath;
        set => _packagedDataPath = Path.GetFullPath(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The folder of packaged files inside the packaged root ("StreamingAssets").</summary>
    public static string StreamingAssetsPath => Path.Combine(_packagedDataPath, "StreamingAssets");

    /// <summary>
    /// The per-user writable root: <c>$XDG_DATA_HOME/&lt;Identifier&gt;/</c>, else <c>~/.local/share/&lt;Identifier&gt;/</c>,
    /// unless set (null goes back to that). Created (mode 0700) when first asked for.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get
        {
            var path = _persistentDataPath ?? Path.Combine(UserDataHome(), _identifier);
            if (!Directory.Exists(path))
                PrivateFiles.CreateFolder(path);
            return path;
        }
        set => _persistentDataPath = value == null ? null : Path.GetFullPath(value);
    }

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    /// <summary>The user's language, read from the locale at start; settable for tests.</summary>
    public static SystemLanguage SystemLanguage { get; set; } = SystemLocale.FromEnvironment();

    /// <summary>Set by <see cref="Quit"/>, from any thread; the host ends the loop at the end of the frame.</summary>
    public static bool IsQuitRequested => _quitRequested;

    /// <summary>Hands an http or https address to the desktop; tests replace it.</summary>
    public static Action<Uri> UrlOpener { get; set; } = OpenWithDesktop;

    public static void Quit() => _quitRequested = true;

    /// <summary>Opens a web page. Anything but an absolute http or https address is refused and logged.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"OpenURL refused \"{LogAddress.Of(url)}\": only http and https addresses are opened");
            return;
        }
        try { UrlOpener(uri); }
        catch (Exception e) { Log.Exception(e, $"OpenURL \"{LogAddress.Of(uri.AbsoluteUri)}\""); }
    }

    internal static void ClearQuitRequest() => _quitRequested = false;

    private static string UserDataHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("no home folder to keep user data in; set XDG_DATA_HOME");
        return Path.Combine(home, ".local", "share");
    }

    private static void OpenWithDesktop(Uri uri)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var process = Process.Start(start);
    }

    private static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
