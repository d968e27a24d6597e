namespace scenelib;

/// <summary>
/// An address as log lines and error texts show it: without user info, query or fragment, where sign-in callbacks
/// and signed links carry their tokens.
/// </summary>
public static class LogAddress
{
    public static string Of(string? address)
    {
        if (string.IsNullOrEmpty(address)) return "";
        int end = address.IndexOfAny(['?', '#']);
        var kept = end < 0 ? address : address[..end];
        int authority = kept.IndexOf("://", StringComparison.Ordinal);
        int start = authority < 0 ? 0 : authority + 3;
        int slash = kept.IndexOf('/', start);
        int at = kept.AsSpan(start, (slash < 0 ? kept.Length : slash) - start).LastIndexOf('@');
        return at < 0 ? kept : kept[..start] + kept[(start + at + 1)..];
    }
}
