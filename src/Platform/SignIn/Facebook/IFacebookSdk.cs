namespace Platform.SignIn.Facebook;

/// <summary>
/// The Facebook SDK as the game uses it: initialisation, a read-permission login and app events. Callbacks come on
/// the main thread, never from inside the call that asked for them.
/// </summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>The token of the current login, or null.</summary>
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>Starts the initialisation. <paramref name="onHideUnity"/> tells whether the game is shown (false while the SDK's own screens cover it).</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogInWithReadPermissions(IEnumerable<string>? permissions, Action<FacebookLoginResult> callback);

    void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object> parameters);
}
