using System.Security.Cryptography;
using Platform.Dialogs;
using scenelib;

namespace Platform.SignIn.Facebook;

/// <summary>
/// The Facebook SDK on a desktop: initialises on the next frame, logs in as the provider file's user after the person
/// agrees in a prompt (the game is reported hidden while the prompt covers it), and records app events in memory.
/// Tokens are random and marked as simulated.
/// </summary>
public sealed class DesktopFacebookSdk(DesktopProviderFile.FacebookSection user, IChoicePrompt prompt) : IFacebookSdk
{
    public const string ContinueChoice = "继续";
    public const string CancelChoice = "取消";

    private readonly List<(string Name, float? ValueToSum, Dictionary<string, object> Parameters)> _events = new();
    private Action<bool>? _onHideUnity;
    private bool _asking;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken != null;

    public FacebookAccessToken? CurrentAccessToken { get; private set; }

    /// <summary>App events recorded so far, the activation included.</summary>
    public IReadOnlyList<(string Name, float? ValueToSum, Dictionary<string, object> Parameters)> Events => _events;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        _onHideUnity = onHideUnity;
        World.Current.MainThread.Post(() =>
        {
            IsInitialized = true;
            onInitComplete();
        });
    }

    public void ActivateApp() => _events.Add(("fb_mobile_activate_app", null, new Dictionary<string, object>()));

    public void LogInWithReadPermissions(IEnumerable<string>? permissions, Action<FacebookLoginResult> callback)
    {
        var mainThread = World.Current.MainThread;
        var refused = !IsInitialized ? "The Facebook SDK has not been initialised"
            : string.IsNullOrEmpty(user.UserId) ? $"No Facebook user on this desktop: set \"facebook\" in {DesktopProviderFile.FileName}"
            : _asking ? "A login is already in progress"
            : null;
        if (refused != null)
        {
            mainThread.Post(() => callback(new FacebookLoginResult(null, false, refused)));
            return;
        }
        _asking = true;
        _onHideUnity?.Invoke(false);
        prompt.Ask("Facebook 登录", $"以 {user.Name} 的身份继续？（桌面模拟登录）", [ContinueChoice, CancelChoice], index =>
        {
            _asking = false;
            _onHideUnity?.Invoke(true);
            if (index != 0)
            {
                callback(new FacebookLoginResult(null, true, null));
                return;
            }
            var now = DateTime.UtcNow;
            CurrentAccessToken = new FacebookAccessToken("sim-fbtoken-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
                user.UserId, now.AddDays(60), (permissions ?? ["public_profile"]).ToArray(), now, "facebook");
            callback(new FacebookLoginResult(CurrentAccessToken, false, null));
        });
    }

    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object> parameters) =>
        _events.Add((logEvent, valueToSum, new Dictionary<string, object>(parameters)));
}
