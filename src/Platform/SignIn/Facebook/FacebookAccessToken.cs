namespace Platform.SignIn.Facebook;

/// <summary>A login's access token; the token text is a secret and never logged.</summary>
public sealed record FacebookAccessToken(
    string TokenString, string UserId, DateTime ExpirationTime, IReadOnlyList<string> Permissions, DateTime? LastRefresh, string GraphDomain)
{
    public override string ToString() => $"FacebookAccessToken(user {UserId})";
}
