namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// How long to wait before trying again a step that keeps failing: 2 s, doubled with each failure in a row up to 60 s,
/// back to 2 s after a success.
/// </summary>
public sealed class RetryBackoff
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(60);

    private TimeSpan _next = First;

    /// <summary>One more failure in a row: the wait before the next attempt.</summary>
    public TimeSpan Failed()
    {
        var wait = _next;
        _next = _next * 2 < Longest ? _next * 2 : Longest;
        return wait;
    }

    public void Succeeded() => _next = First;
}
