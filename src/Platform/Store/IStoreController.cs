namespace Platform.Store;

/// <summary>An initialised store: its products in its own order, and purchases.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> Products { get; }

    void InitiatePurchase(string productId);

    /// <summary>Consumes a purchase that was answered <see cref="PurchaseProcessingResult.Pending"/>; until then it is delivered again.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
