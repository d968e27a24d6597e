using Platform.Device;
using Platform.Dialogs;
using Platform.SignIn.Facebook;
using Platform.SignIn.GameCenter;
using Platform.SignIn.Google;
using Platform.Store;
using scenelib;

namespace Platform;

/// <summary>
/// The device and vendor services the shell talks to. Each starts as its desktop stand-in, built on first use from the
/// provider file and asking the person at the window through <see cref="Prompt"/>; tests and real providers replace them.
/// </summary>
public static class PlatformServices
{
    private static DesktopProviderFile? _providerFile;
    private static IChoicePrompt? _prompt;
    private static IGoogleSignIn? _googleSignIn;
    private static IStore? _store;
    private static IFacebookSdk? _facebook;
    private static IGameCenter? _gameCenter;
    private static IShareSheet? _shareSheet;
    private static IVibrator? _vibrator;

    /// <summary>The provider file the desktop stand-ins read; "desktop-providers.json" under the data root unless set.</summary>
    public static DesktopProviderFile ProviderFile
    {
        get => _providerFile ??= DesktopProviderFile.Load(DesktopProviderFile.DefaultPath);
        set => _providerFile = value;
    }

    public static IChoicePrompt Prompt
    {
        get => _prompt ??= new ChoiceDialog();
        set => _prompt = value;
    }

    public static IGoogleSignIn GoogleSignIn
    {
        get => _googleSignIn ??= new DesktopGoogleSignIn(ProviderFile.Google.Accounts, Prompt);
        set => _googleSignIn = value;
    }

    public static IStore Store
    {
        get => _store ??= new DesktopStore(ProviderFile.Store, Prompt,
            new PurchaseLedger(Path.Combine(Application.PersistentDataPath, PurchaseLedger.FileName)));
        set => _store = value;
    }

    public static IFacebookSdk Facebook
    {
        get => _facebook ??= new DesktopFacebookSdk(ProviderFile.Facebook, Prompt);
        set => _facebook = value;
    }

    public static IGameCenter GameCenter
    {
        get => _gameCenter ??= new UnavailableGameCenter();
        set => _gameCenter = value;
    }

    public static IShareSheet ShareSheet
    {
        get => _shareSheet ??= new ClipboardShareSheet();
        set => _shareSheet = value;
    }

    public static IVibrator Vibrator
    {
        get => _vibrator ??= new RecordingVibrator();
        set => _vibrator = value;
    }

    /// <summary>Forgets every service, so the next use builds fresh stand-ins.</summary>
    public static void Reset()
    {
        _providerFile = null;
        _prompt = null;
        _googleSignIn = null;
        _store = null;
        _facebook = null;
        _gameCenter = null;
        _shareSheet = null;
        _vibrator = null;
    }
}
