namespace LocalServer;

/// <summary>
/// A misbehaviour injected for one path. <see cref="Status"/> answers with that code instead of the content;
/// <see cref="DropAfterBytes"/> sends that much of the body and then drops the connection; <see cref="BytesPerSecond"/>
/// throttles the body; <see cref="NoContentLength"/> sends it without a length; <see cref="Delay"/> waits before the
/// answer; <see cref="WrongBytes"/> flips every byte of the body (same length, wrong content). <see cref="Times"/> is
/// how many requests it hits before it clears itself (null: every request).
/// </summary>
public sealed record Fault
{
    public int? Status { get; init; }
    public long? DropAfterBytes { get; init; }
    public int? BytesPerSecond { get; init; }
    public bool NoContentLength { get; init; }
    public TimeSpan Delay { get; init; }
    public bool WrongBytes { get; init; }
    public int? Times { get; init; }
}
