/*
 * Reasons handed to IStoreListener.OnInitializeFailed; DesktopStore gives NoProductsAvailable when
 * its catalog has none of the requested ids.
 */
namespace Platform.Store;

public enum InitializationFailureReason
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}
