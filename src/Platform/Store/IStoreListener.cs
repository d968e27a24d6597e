namespace Platform.Store;

/// <summary>What the store tells the game, always on the main thread and never from inside the call that caused it.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason error);

    PurchaseProcessingResult ProcessPurchase(PurchaseEvent e);

    void OnPurchaseFailed(StoreProduct item, PurchaseFailureReason r);
}
