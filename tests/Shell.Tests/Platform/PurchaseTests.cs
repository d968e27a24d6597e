/*
 * Exercises the shop scripts' path through ApplePay: initialising, listing prices, buying,
 * restoring and recovering purchases. The Lua code in Shop records the callbacks in a calls table,
 * and Calls turns that table into one string to compare. OpenShop brings a scene past
 * initialisation and empties the table. A purchase stays in the ledger until the buy function has
 * taken it without an error, so many tests check both the calls and the ledger's pending list.
 */
using Platform;
using Platform.Store;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class PurchaseTests
{
    // The store lists its products in another order than the scripts do.
    private static readonly DesktopProviderFile Catalog = new()
    {
        Store = new() { Products = [new("gem", "Gems", "¥30.00"), new("coin", "Coins", "¥6.00"), new("hexwillow.coin01", "Test coins", "¥1.00")] },
    };

    /// <summary>
    /// The with expressions copy the records, so Catalog keeps its own Restore setting and the
    /// product list is the same.
    /// </summary>
    private static readonly DesktopProviderFile AppleCatalog = Catalog with { Store = Catalog.Store with { Restore = true } };

    /// <summary>
    /// Stores the argument count in n, because a Lua table's length is unreliable when it holds
    /// nil. The prices arrive as a .NET array, hence the loop from 0 to Length - 1.
    /// </summary>
    private const string Shop = """
        pay = Framework.GameCore.ApplePay.Instance
        calls = {}
        function record(...) calls[#calls + 1] = { n = select('#', ...), ... } end
        function shop(ids)
          pay:GetAllShopButtons(ids,
            function(prices) local t = {} for i = 0, prices.Length - 1 do t[#t + 1] = prices[i] end record('prices', table.concat(t, ',')) end,
            function() record('fail') end,
            function(ok, receipt) record('buy', ok, receipt) end)
        end
        """;

    /// <summary>
    /// Writes a call as its arguments joined by spaces and separates calls with "; ". Looping to n
    /// keeps a trailing nil visible, as in "false nil".
    /// </summary>
    private static string Calls(PlatformScene scene) => (string)scene.Eval("""
        local out = {}
        for _, c in ipairs(calls) do
          local parts = {}
          for i = 1, c.n do parts[i] = c[i] == nil and 'nil' or tostring(c[i]) end
          out[#out + 1] = table.concat(parts, ' ')
        end
        return table.concat(out, '; ')
        """)!;

    /// <summary>
    /// The first shop call records a failure and, after one frame, the prices; both are cleared so
    /// that a test sees just its own calls. The doubled braces leave one Lua brace around ids,
    /// giving shop({'coin', 'gem'}). The caller disposes the scene.
    /// </summary>
    private static PlatformScene OpenShop(DesktopProviderFile catalog, string ids = "'coin', 'gem'", string? ledgerPath = null)
    {
        var scene = new PlatformScene(catalog, ledgerPath);
        scene.Run(Shop);
        scene.Run($"shop({{{ids}}})");
        scene.Frame();
        scene.Run("calls = {}");
        return scene;
    }

    [Fact]
    public void The_first_shop_call_fails_at_once_then_prices_follow_by_product_id_in_the_scripts_order()
    {
        using var scene = new PlatformScene(Catalog);
        scene.Run(Shop);
        scene.Run("shop({'coin', 'gem', 'missing'})");
        // No frame has run, so the store is not ready and the scripts are told so within the call.
        Assert.Equal("fail", Calls(scene));
        Assert.Equal(false, scene.Eval("return pay:IsInitialized()"));
        scene.Frame();
        // The coin price comes first although the catalog lists gems first, and the missing
        // product gives an empty entry, hence the final comma.
        Assert.Equal("fail; prices ¥6.00,¥30.00,", Calls(scene));
        Assert.Equal(true, scene.Eval("return pay:IsInitialized()"));

        // A later list is ignored: the prices stay those of the first list.
        scene.Run("calls = {}; shop({'gem'})");
        // No frame is needed now: once initialised, the prices come back within the call.
        Assert.Equal("prices ¥6.00,¥30.00,", Calls(scene));
        Assert.Contains("RestorePurchases FAIL. Not supported on this platform. Current = ", string.Join("\n", scene.Log.Messages));
    }

    [Fact]
    public void Purchase_outcomes_reach_the_buy_function_and_only_a_credited_purchase_is_consumed()
    {
        // Expected is a prefix, since a receipt differs from run to run. Null for the choice means
        // that no question is answered: an unknown product is refused without one.
        var cases = new (string Name, string Product, string? Choice, string Expected, int Unconfirmed, string? LogLine)[]
        {
            ("bought", "coin", DesktopStore.BuyChoice, "buy true {", 0, "Purchase OK: coin"),
            ("cancelled", "coin", DesktopStore.CancelChoice, "buy false", 0, "error type is UserCancelled"),
            ("declined", "coin", DesktopStore.DeclineChoice, "buy false", 0, "error type is PaymentDeclined"),
            ("unknown product", "nothing", null, "buy false", 0, "ipa_test purchase failed id nothing ,error type is ProductUnavailable"),
        };
        foreach (var (name, product, choice, expected, unconfirmed, logLine) in cases)
        {
            using var scene = OpenShop(Catalog);
            scene.Run($"pay:PurchaseAtID('{product}')");
            if (choice != null) scene.Prompt.Answer(choice);
            scene.Frame();
            Assert.StartsWith(expected, Calls(scene));
            Assert.Equal(unconfirmed, scene.Ledger.Pending.Count);
            if (logLine != null) Assert.Contains(scene.Log.Messages, m => m.Contains(logLine));
        }
    }

    [Fact]
    public void A_purchase_the_scripts_failed_to_credit_stays_pending_refuses_a_duplicate_and_comes_back_on_the_next_start()
    {
        // The test names the ledger itself because three scenes share it, each playing one start
        // of the game. A scene deletes on disposal just the ledger whose path it made up.
        var ledger = Path.Combine(Path.GetTempPath(), "shell-ledger-" + Guid.NewGuid().ToString("N") + ".json");
        string receipt;
        using (var scene = OpenShop(Catalog, ledgerPath: ledger))
        {
            scene.Run("function shopFails() error('server down') end");
            // A later call still replaces the buy function, although its product list is ignored.
            // This one records the call and then throws, as a script would when its server cannot
            // credit the player.
            scene.Run("pay:GetAllShopButtons({}, nil, nil, function(ok, r) calls[#calls + 1] = { n = 2, ok, r }; shopFails() end)");
            scene.Run("calls = {}; pay:PurchaseAtID('coin')");
            scene.Prompt.Answer(DesktopStore.BuyChoice);
            Assert.Single(scene.Ledger.Pending);
            receipt = scene.Ledger.Pending[0].Receipt;
            Assert.Contains("kept pending", string.Join("\n", scene.Log.Messages));

            scene.Run("calls = {}; pay:PurchaseAtID('coin')");
            scene.Frame();
            // The refusal carries no receipt. The word "buy" is absent because this function
            // records its arguments without a label.
            Assert.Equal("false nil", Calls(scene));
            Assert.Contains(scene.Log.Messages, m => m.Contains("DuplicateTransaction"));
        }
        using (var restarted = new PlatformScene(Catalog, ledger))
        {
            // No buy function yet at the first shop call: still kept, not consumed.
            restarted.Run(Shop);
            restarted.Run("pay:GetAllShopButtons({'coin'}, nil, nil, nil)");
            restarted.Frame();
            Assert.Single(restarted.Ledger.Pending);
        }
        using (var again = new PlatformScene(Catalog, ledger))
        {
            again.Run(Shop);
            again.Run("shop({'coin'})");
            again.Frame();
            // The stored purchase is delivered after the prices, with the same receipt as on the
            // first start.
            Assert.Equal("fail; prices ¥6.00; buy true " + receipt, Calls(again));
            Assert.Empty(again.Ledger.Pending);
            // Reads the file afresh, which shows that the removal was saved and not just made in
            // memory.
            Assert.Empty(new PurchaseLedger(ledger).Pending);
        }
        File.Delete(ledger);
    }

    [Fact]
    public void Before_initialisation_a_purchase_is_refused_and_a_failed_initialisation_calls_no_script_and_is_not_retried()
    {
        // An empty provider file offers no products, which makes initialisation fail.
        using var scene = new PlatformScene(new DesktopProviderFile());
        scene.Run(Shop);
        scene.Run("pay:GetAllShopButtons({}, nil, nil, function(ok) record('buy', ok) end)");
        scene.Run("pay:PurchaseAtID('coin'); pay:PayTest(); pay:RestorePurchases()");
        // Two refusals for three calls: the purchase and PayTest answer through the buy function,
        // while the restore just writes a log line.
        Assert.Equal("buy false; buy false", Calls(scene));
        scene.Run("calls = {}; shop({'coin'})");
        // Several frames give a second attempt the chance to show itself; the single "fail" proves
        // there was none.
        scene.Frame(3);
        Assert.Equal("fail", Calls(scene));
        Assert.Equal(false, scene.Eval("return pay:IsInitialized()"));
        var log = string.Join("\n", scene.Log.Messages);
        Assert.Contains("开始调取支付", log);
        Assert.Contains("RestorePurchases FAIL. Not initialized.", log);
        Assert.Contains("Billing failed to initialize!\nNo products available for purchase!", log);
    }

    [Fact]
    public void On_an_app_store_restore_redelivers_earlier_purchases_and_a_deferred_purchase_only_logs()
    {
        using var scene = OpenShop(AppleCatalog, "'coin', 'gem', 'hexwillow.coin01'");
        // PayTest buys the test coins, so the shop above has to list them too.
        scene.Run("pay:PayTest()");
        Assert.Equal(DesktopStore.DeferChoice, scene.Prompt.Choices[^1]);
        scene.Prompt.Answer(DesktopStore.DeferChoice);
        Assert.Contains(scene.Log.Messages, m => m == "Purchase deferred: hexwillow.coin01");
        Assert.Equal("", Calls(scene));

        // Puts a purchase straight into the ledger, as if an earlier run had left it there
        // uncredited.
        var pending = scene.Ledger.Add("gem");
        scene.Run("pay:RestorePurchases()");
        scene.Frame();
        Assert.Equal("buy true " + pending.Receipt, Calls(scene));
        Assert.Empty(scene.Ledger.Pending);
        Assert.Contains(scene.Log.Messages, m => m == "RestorePurchases continuing: True. If no further messages, no purchases available to restore.");
    }

    [Fact]
    public void The_shop_call_takes_four_arguments()
    {
        using var scene = new PlatformScene(Catalog);
        // Omitting the last argument is an error, so scripts pass nil for a function they do
        // without, as the tests above do.
        var error = scene.State.Fail("Framework.GameCore.ApplePay.Instance:GetAllShopButtons({}, print, print)");
        Assert.Contains("4", error.Message);
    }
}
