using Platform.Dialogs;
using scenelib;

namespace Platform.Store;

/// <summary>
/// The purchase service on a desktop: the products and prices of the provider file, each purchase confirmed by the
/// person at the window (buy, cancel, decline, or wait for approval). Answers come on a later frame, on the main thread.
/// A purchase stays in the ledger until it is confirmed, and is delivered again at the next initialisation. With
/// "restore" set in the provider file it behaves like an App Store.
/// </summary>
public sealed class DesktopStore(DesktopProviderFile.StoreSection catalog, IChoicePrompt prompt, PurchaseLedger ledger)
    : IStore, IStoreController, IStoreExtensions, IAppleStoreExtensions
{
    public const string BuyChoice = "购买";
    public const string CancelChoice = "取消";
    public const string DeclineChoice = "拒绝付款";
    public const string DeferChoice = "等待批准";

    private IStoreListener? _listener;
    private MainThreadDispatcher? _mainThread;
    private List<StoreProduct> _products = [];
    private Action<StoreProduct>? _deferred;
    private bool _purchaseOpen;

    public IReadOnlyList<StoreProduct> Products => _products;

    public IAppleStoreExtensions? AppleStore => catalog.Restore ? this : null;

    public void Initialize(IStoreListener listener, IReadOnlyList<string> productIds)
    {
        if (_listener != null) throw new InvalidOperationException("The store has already been initialised");
        _listener = listener;
        _mainThread = World.Current.MainThread;
        var ids = productIds.ToArray();
        Later(() =>
        {
            var products = ids.Distinct()
                .Select(id => Array.Find(catalog.Products, p => p.Id == id))
                .OfType<DesktopProviderFile.ProductEntry>()
                .Select(p => new StoreProduct(p.Id, p.Title, p.Price))
                .ToList();
            if (products.Count == 0)
            {
                listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable);
                return;
            }
            _products = products;
            listener.OnInitialized(this, this);
            foreach (var unconfirmed in ledger.Pending.ToArray()) Deliver(unconfirmed);
        });
    }

    public void InitiatePurchase(string productId)
    {
        var listener = _listener ?? throw new InvalidOperationException("The store has not been initialised");
        var product = _products.Find(p => p.Id == productId);
        var refusal = product == null ? PurchaseFailureReason.ProductUnavailable
            : _purchaseOpen ? PurchaseFailureReason.ExistingPurchasePending
            : ledger.HasPending(productId) ? PurchaseFailureReason.DuplicateTransaction
            : (PurchaseFailureReason?)null;
        if (refusal is { } reason)
        {
            var failed = product ?? new StoreProduct(productId, "", "");
            Later(() => listener.OnPurchaseFailed(failed, reason));
            return;
        }
        _purchaseOpen = true;
        string[] choices = AppleStore != null ? [BuyChoice, CancelChoice, DeclineChoice, DeferChoice] : [BuyChoice, CancelChoice, DeclineChoice];
        prompt.Ask($"购买 {product!.LocalizedTitle}", $"{product.LocalizedPriceString}\n（桌面模拟商店，不会扣款）", choices, index =>
        {
            _purchaseOpen = false;
            switch (choices[index])
            {
                case BuyChoice: Deliver(ledger.Add(productId)); break;
                case CancelChoice: listener.OnPurchaseFailed(product, PurchaseFailureReason.UserCancelled); break;
                case DeclineChoice: listener.OnPurchaseFailed(product, PurchaseFailureReason.PaymentDeclined); break;
                default: _deferred?.Invoke(product); break;
            }
        });
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (product.TransactionId != null) ledger.Remove(product.TransactionId);
    }

    public void RegisterDeferredListener(Action<StoreProduct> deferred) => _deferred = deferred;

    public void RestoreTransactions(Action<bool> finished) => Later(() =>
    {
        foreach (var unconfirmed in ledger.Pending.ToArray()) Deliver(unconfirmed);
        finished(true);
    });

    private void Deliver(PurchaseLedger.Entry purchase)
    {
        // A product the game no longer sells stays in the ledger for a later version that does.
        var product = _products.Find(p => p.Id == purchase.ProductId);
        if (product == null) return;
        product.TransactionId = purchase.TransactionId;
        product.Receipt = purchase.Receipt;
        if (_listener!.ProcessPurchase(new PurchaseEvent(product)) == PurchaseProcessingResult.Complete)
            ledger.Remove(purchase.TransactionId);
    }

    private void Later(Action answer) => _mainThread!.Post(answer);
}
