namespace Platform.Store;

/// <summary>The listener's answer to a delivered purchase: consumed now, or kept until <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
