namespace Platform.SignIn.Google;

/// <summary>How a Google sign-in is asked for. One object is installed on the service and may be changed between sign-ins.</summary>
public sealed class GoogleSignInConfiguration
{
    /// <summary>The OAuth web client identifier of the game's sign-in project: public, not a secret.</summary>
    public string WebClientId { get; set; } = "";

    public bool RequestIdToken { get; set; }

    /// <summary>Sign in to the games service instead of the plain account.</summary>
    public bool UseGameSignIn { get; set; }
}
