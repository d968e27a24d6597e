namespace Platform.Store;

/// <summary>A product as the store offers it; <see cref="Receipt"/> is set while a purchase of it is being delivered.</summary>
public sealed class StoreProduct(string id, string localizedTitle, string localizedPriceString)
{
    public string Id { get; } = id;
    public string LocalizedTitle { get; } = localizedTitle;
    public string LocalizedPriceString { get; } = localizedPriceString;

    /// <summary>The store's proof of the purchase being delivered, for the game's server to verify; never logged.</summary>
    public string? Receipt { get; internal set; }

    public string? TransactionId { get; internal set; }

    public override string ToString() => Id;
}
