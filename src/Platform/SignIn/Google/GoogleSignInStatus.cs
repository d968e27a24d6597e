namespace Platform.SignIn.Google;

/// <summary>Why a Google sign-in failed, with the service's own codes.</summary>
public enum GoogleSignInStatus
{
    Success = 0,
    SignInRequired = 4,
    NetworkError = 7,
    InternalError = 8,
    DeveloperError = 10,
    Error = 13,
    Canceled = 16,
}
