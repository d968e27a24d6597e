namespace Platform.Store;

/// <summary>A purchase the store delivers, new, restored or redelivered because it was never confirmed.</summary>
public sealed record PurchaseEvent(StoreProduct PurchasedProduct);
