/*
 * Simulates Google sign-in with a fixed list of accounts. SignIn checks the configuration, asks
 * through the prompt and completes its task from the answer, remembering the chosen account;
 * SignInSilently reuses that account without asking. Configuration must be set before either call,
 * otherwise the returned task is faulted rather than the call throwing.
 */
using System.Security.Cryptography;
using Platform.Dialogs;

namespace Platform.SignIn.Google;

/// <summary>
/// Google sign-in on a desktop: the accounts of the provider file, picked in a prompt. Codes and tokens are random and
/// marked as simulated, so no real server accepts them. Like the service, the tasks complete on a pool thread.
/// </summary>
public sealed class DesktopGoogleSignIn(IReadOnlyList<DesktopProviderFile.AccountEntry> accounts, IChoicePrompt prompt) : IGoogleSignIn
{
    public const string CancelChoice = "取消";

    private DesktopProviderFile.AccountEntry? _signedIn;
    /// <summary>
    /// Set together with _signedIn; SignOut leaves it standing and only Disconnect clears it. A
    /// silent sign-in needs both.
    /// </summary>
    private bool _granted;
    /// <summary>
    /// True from the moment the prompt is asked until it is answered, which limits this object to
    /// one open sign-in.
    /// </summary>
    private bool _asking;

    public GoogleSignInConfiguration? Configuration { get; set; }

    public Task<GoogleSignInUser> SignIn()
    {
        // Keeps the awaiting code from running inside the prompt's callback when the result is set
        // there.
        var done = new TaskCompletionSource<GoogleSignInUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        var refused = Refusal() ?? (_asking ? new GoogleSignInException(GoogleSignInStatus.Error, "A sign-in is already in progress") : null);
        if (refused != null)
        {
            done.SetException(refused);
            return done.Task;
        }
        _asking = true;
        // Holds the object installed now: replacing Configuration while the prompt is open has no
        // effect on this sign-in, but changing this object's properties does.
        var config = Configuration!;
        // Cancel goes last, so account indices match the list: with two accounts, 0 and 1 pick an
        // account and 2 cancels.
        var choices = accounts.Select(a => $"{a.DisplayName} {a.FamilyName}".Trim()).Append(CancelChoice).ToArray();
        var title = config.UseGameSignIn ? "登录游戏服务" : "选择 Google 账号";
        prompt.Ask(title, "桌面模拟登录：选择一个账号", choices, index =>
        {
            // Cleared before the outcome is examined, so a cancelled sign-in can be tried again.
            _asking = false;
            if (index >= accounts.Count)
            {
                done.SetException(new GoogleSignInException(GoogleSignInStatus.Canceled, "The sign-in was cancelled"));
                return;
            }
            _signedIn = accounts[index];
            _granted = true;
            done.SetResult(UserFor(_signedIn, config));
        });
        return done.Task;
    }

    public Task<GoogleSignInUser> SignInSilently()
    {
        var refused = Refusal();
        if (refused == null && (_signedIn == null || !_granted))
            refused = new GoogleSignInException(GoogleSignInStatus.SignInRequired, "No account has signed in yet");
        // Task.Run unwraps the inner faulted task, so the caller's own task carries the exception.
        if (refused != null) return Task.Run(() => Task.FromException<GoogleSignInUser>(refused));
        // Built before the task starts, from the account and configuration as they are at the
        // call; the codes are new each time.
        var user = UserFor(_signedIn!, Configuration!);
        return Task.Run(() => user);
    }

    public void SignOut() => _signedIn = null;

    public void Disconnect()
    {
        _signedIn = null;
        _granted = false;
    }

    /// <summary>
    /// Returns the first reason that rules out both kinds of sign-in, or null. The null check comes
    /// first because the next one reads the configuration.
    /// </summary>
    private GoogleSignInException? Refusal()
    {
        if (Configuration == null)
            return new GoogleSignInException(GoogleSignInStatus.DeveloperError, "No sign-in configuration was installed");
        if (Configuration.RequestIdToken && string.IsNullOrWhiteSpace(Configuration.WebClientId))
            return new GoogleSignInException(GoogleSignInStatus.DeveloperError, "An ID token needs the web client identifier");
        if (accounts.Count == 0)
            return new GoogleSignInException(GoogleSignInStatus.Error,
                $"No account on this desktop: list them under \"google\" in {DesktopProviderFile.FileName}");
        return null;
    }

    private static GoogleSignInUser UserFor(DesktopProviderFile.AccountEntry account, GoogleSignInConfiguration config) =>
        new(Simulated("authcode"), account.DisplayName, account.FamilyName,
            config.RequestIdToken ? Simulated("idtoken") : "", account.UserId);

    /// <summary>
    /// Sixteen random bytes become 32 lowercase hex digits after the prefix, so repeated sign-ins
    /// give different values.
    /// </summary>
    private static string Simulated(string kind) => $"sim-{kind}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))}";
}
