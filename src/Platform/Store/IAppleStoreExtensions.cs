namespace Platform.Store;

/// <summary>What only an App Store offers: purchases waiting for a parent's approval, and restoring earlier purchases.</summary>
public interface IAppleStoreExtensions
{
    void RegisterDeferredListener(Action<StoreProduct> deferred);

    /// <summary>Delivers the earlier purchases again through the listener, then reports whether the restore ran.</summary>
    void RestoreTransactions(Action<bool> finished);
}
