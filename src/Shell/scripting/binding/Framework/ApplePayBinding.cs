using Framework.GameCore;
using Platform.Store;
using ScriptRuntime;

namespace ScriptBinding.Framework;

/// <summary>Framework.GameCore.ApplePay: in-app purchase, and the store listener it is.</summary>
internal static class ApplePayBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ApplePay>.Class(vm, typeof(SceneSingleton<ApplePay>));
        c.Method("IsInitialized", p => p.IsInitialized());
        c.Method("InitIdData", Arg.Object<List<PayData>>(), (p, list) => p.InitIdData(list ?? []));
        c.Method("OnInitialized", Arg.Object<IStoreController>(), Arg.Object<IStoreExtensions>(),
            (p, controller, extensions) => p.OnInitialized(
                controller ?? throw new ArgumentNullException(nameof(controller)), extensions ?? throw new ArgumentNullException(nameof(extensions))));
        c.Method("GetAllShopButtons", Arg.Table, Arg.Function, Arg.Function, Arg.Function,
            (p, table, success, fail, buy) => p.GetAllShopButtons(table, success, fail, buy));
        c.Method("RestorePurchases", p => p.RestorePurchases());
        c.Method("PayTest", p => p.PayTest());
        c.Method("PurchaseAtID", Arg.String, (p, id) => p.PurchaseAtID(id ?? ""));
        c.Method("OnInitializeFailed", Arg.Enum<InitializationFailureReason>(), (p, reason) => p.OnInitializeFailed(reason));
        c.Method("ProcessPurchase", Arg.Object<PurchaseEvent>(), (p, purchase) => p.ProcessPurchase(purchase ?? throw new ArgumentNullException(nameof(purchase))));
        c.Method("OnPurchaseFailed", Arg.Object<StoreProduct>(), Arg.Enum<PurchaseFailureReason>(), (p, item, reason) => p.OnPurchaseFailed(item ?? throw new ArgumentNullException(nameof(item)), reason));
        c.Close();
    }
}
