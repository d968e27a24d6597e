namespace Platform.SignIn.Google;

/// <summary>The signed-in account. Every value may be empty; the codes and tokens are secrets and never logged.</summary>
public sealed record GoogleSignInUser(string AuthCode, string DisplayName, string FamilyName, string IdToken, string UserId);
