/*
 * Bridges the scripts to the platform store. GetAllShopButtons starts initialisation with the
 * product ids and registers the script functions; the store later answers through OnInitialized,
 * which keeps the controller and its extensions and sends out the prices. PurchaseAtID then starts
 * a purchase, whose outcome comes back through ProcessPurchase or OnPurchaseFailed to the buy
 * function. Until the controller has arrived, purchases are answered with false and restores are
 * only logged.
 */
using Framework.Logging;
using Platform;
using Platform.Store;
using scenelib;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore;

/// <summary>
/// In-app purchase for the scripts (on every store, despite the name). The store is initialised once with the first
/// product list; prices go to the scripts in that list's order, each completed purchase's receipt to the buy function.
/// A purchase is confirmed towards the store only once the buy function has taken it without error, so a purchase
/// nobody credited is delivered again. Receipts never reach the log.
/// </summary>
[AutoSingleton(true)]
public sealed class ApplePay : SceneSingleton<ApplePay>, IStoreListener
{
    public const string TestProductId = "hexwillow.coin01";

    private IStoreController? m_controller;
    private IStoreExtensions? m_extensions;
    private IAppleStoreExtensions? m_AppleExtensions;
    /// <summary>
    /// Set after the store's Initialize returns, so an exception there leaves it false and a later
    /// product list is still accepted.
    /// </summary>
    private bool InitPurchasing;
    /// <summary>
    /// Script order, including duplicates; Prices matches its result to this list by index.
    /// </summary>
    private readonly List<string> _productIds = new();

    /// <summary>
    /// A released handle compares equal to null, so these are tested with != null before a call;
    /// the ?. operator would bypass that comparison.
    /// </summary>
    private LuaFunctionRef? _successFunction;
    private LuaFunctionRef? _failFunction;
    private LuaFunctionRef? _buyFunc;

    public override void Init() { }

    /// <summary>
    /// A purchase that arrives after this finds no buy function and stays pending.
    /// </summary>
    public override void Dispose()
    {
        LuaFunctionSlot.Release(ref _successFunction);
        LuaFunctionSlot.Release(ref _failFunction);
        LuaFunctionSlot.Release(ref _buyFunc);
    }

    public bool IsInitialized() => m_controller != null && m_extensions != null;

    public void GetAllShopButtons(LuaTableRef? _luaTable, LuaFunctionRef? successFunc, LuaFunctionRef? failFunc, LuaFunctionRef? buyFunc)
    {
        // Runs before the new functions are stored: if the store answers inside this call, the new
        // success function is not called by OnInitialized and gets its prices once, from the
        // branch below.
        InitApplePay(_luaTable);
        LuaFunctionSlot.Replace(ref _failFunction, failFunc);
        LuaFunctionSlot.Replace(ref _successFunction, successFunc);
        LuaFunctionSlot.Replace(ref _buyFunc, buyFunc);
        // While the store is still starting, the fail function is called at once, but the success
        // function stays registered and can still receive the prices from OnInitialized.
        if (IsInitialized())
        {
            var prices = Prices(logTitles: true);
            if (_successFunction != null) _successFunction.Call(prices);
        }
        else if (_failFunction != null) _failFunction.Call();
    }

    private void InitApplePay(LuaTableRef? table)
    {
        if (InitPurchasing) return;
        var products = new List<PayData>();
        if (table != null)
        {
            // Script tables count from 1, so the loop includes Length. An entry that converts to
            // null becomes "" and keeps its place, so later prices do not shift.
            for (int i = 1; i <= table.Length; i++)
                products.Add(new PayData { m_id = Convert.ToString(table[i], System.Globalization.CultureInfo.InvariantCulture) ?? "" });
        }
        InitIdData(products);
    }

    public void InitIdData(List<PayData> dataList)
    {
        if (InitPurchasing)
        {
            Log.Warning("The store is already initialising: the product list is ignored");
            return;
        }
        _productIds.Clear();
        // Filled before Initialize, because OnInitialized reads the list through Prices and may
        // run during that call.
        _productIds.AddRange(dataList.Select(d => d.m_id));
        PlatformServices.Store.Initialize(this, _productIds);
        InitPurchasing = true;
    }

    public void PurchaseAtID(string productID)
    {
        if (m_controller == null)
        {
            // The shop waits for an answer: say no rather than nothing.
            if (_buyFunc != null) _buyFunc.Call(false);
            return;
        }
        m_controller.InitiatePurchase(productID);
    }

    public void PayTest()
    {
        Log.Info("开始调取支付");
        PurchaseAtID(TestProductId);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (m_AppleExtensions == null)
        {
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + Application.Platform);
            return;
        }
        Log.Info("RestorePurchases started ...");
        m_AppleExtensions.RestoreTransactions(result =>
            Log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
    }

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        m_controller = controller;
        m_AppleExtensions = extensions.AppleStore;
        m_AppleExtensions?.RegisterDeferredListener(OnDeferred);
        // Must be set before RestorePurchases, which returns early while IsInitialized is false.
        m_extensions = extensions;
        RestorePurchases();
        var prices = Prices(logTitles: false);
        if (_successFunction != null) _successFunction.Call(prices);
    }

    public void OnInitializeFailed(InitializationFailureReason error)
    {
        Log.Info("Billing failed to initialize!");
        Log.Info(error switch
        {
            InitializationFailureReason.PurchasingUnavailable => "Billing disabled!",
            InitializationFailureReason.NoProductsAvailable => "No products available for purchase!",
            _ => "Is your App correctly uploaded on the relevant publisher console?",
        });
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEvent e)
    {
        var product = e.PurchasedProduct;
        Log.Info("Purchase OK: " + product.Id);
        if (_buyFunc == null)
        {
            Log.Warning($"Purchase of {product.Id} kept pending: no buy function is registered to credit it");
            return PurchaseProcessingResult.Pending;
        }
        // Success passes true and the receipt, failure only false. Only a ScriptError is turned
        // into a pending result here; other exceptions reach the caller.
        try { _buyFunc.Call(true, product.Receipt ?? ""); }
        catch (ScriptError error)
        {
            Log.Error($"Purchase of {product.Id} kept pending: the buy function failed: {error.Message}");
            return PurchaseProcessingResult.Pending;
        }
        // The confirmation completes the purchase, so the method returns Pending even on success.
        m_controller?.ConfirmPendingPurchase(product);
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct item, PurchaseFailureReason r)
    {
        Log.Info(string.Format("ipa_test purchase failed id {0} ,error type is {1}", item.Id, r));
        if (_buyFunc != null) _buyFunc.Call(false);
    }

    private void OnDeferred(StoreProduct item) => Log.Info("Purchase deferred: " + item.Id);

    /// <summary>The localised price of every registered product, in the order the scripts listed them (empty when the store lacks one).</summary>
    private string[] Prices(bool logTitles)
    {
        // Callers must make sure the controller is set.
        var products = m_controller!.Products;
        var prices = new string[_productIds.Count];
        for (int i = 0; i < prices.Length; i++)
        {
            // For ids a, b, a where the store knows only a, the result is a's price, "", a's
            // price.
            var product = products.FirstOrDefault(p => p.Id == _productIds[i]);
            if (logTitles && product != null) DebugHelper.CustomLog(product.LocalizedTitle);
            prices[i] = product?.LocalizedPriceString ?? "";
        }
        return prices;
    }
}
