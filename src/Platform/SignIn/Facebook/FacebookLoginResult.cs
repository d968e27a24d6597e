namespace Platform.SignIn.Facebook;

/// <summary>How a login ended: with a token, cancelled by the person, or failed with an error text.</summary>
public sealed record FacebookLoginResult(FacebookAccessToken? AccessToken, bool Cancelled, string? Error);
