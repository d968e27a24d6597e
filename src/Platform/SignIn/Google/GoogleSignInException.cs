namespace Platform.SignIn.Google;

/// <summary>A failed sign-in, as the inner error of the sign-in task.</summary>
public sealed class GoogleSignInException(GoogleSignInStatus status, string message) : Exception(message)
{
    public GoogleSignInStatus Status { get; } = status;
}
