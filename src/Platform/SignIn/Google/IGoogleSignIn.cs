namespace Platform.SignIn.Google;

/// <summary>
/// The Google sign-in service. The sign-in tasks complete off the main thread; a failure faults them with a
/// <see cref="GoogleSignInException"/> (a person's cancel included).
/// </summary>
public interface IGoogleSignIn
{
    GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>Signs in with a prompt to choose the account.</summary>
    Task<GoogleSignInUser> SignIn();

    /// <summary>Signs in again without a prompt; fails with <see cref="GoogleSignInStatus.SignInRequired"/> when nobody signed in before.</summary>
    Task<GoogleSignInUser> SignInSilently();

    void SignOut();

    /// <summary>Signs out and forgets that the application was granted the account.</summary>
    void Disconnect();
}
