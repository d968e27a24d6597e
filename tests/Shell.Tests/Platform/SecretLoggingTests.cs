/*
 * Runs a purchase, a Google sign-in, a Facebook login and the developer login in one scene,
 * collects the confidential values they produce, and then searches the captured log for them. Most
 * values reach the Lua table seen through keep, while the Facebook token and the typed password
 * are added to secrets directly. The search comes last, so it covers the lines of all four flows.
 */
using Framework.GameCore.Utils;
using Platform;
using Platform.SignIn.Facebook;
using Platform.Store;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

[Collection(ProcessStateCollection.Name)]
public sealed class SecretLoggingTests
{
    private static readonly DesktopProviderFile Providers = new()
    {
        Store = new() { Products = [new("coin", "Coins", "¥6.00")], Restore = true },
        Google = new() { Accounts = [new("g-1", "Ada", "Lovelace")] },
        Facebook = new() { UserId = "fb-1", Name = "Ada" },
    };

    [Fact]
    public void No_receipt_token_code_or_password_reaches_any_log_line()
    {
        using var scene = new PlatformScene(Providers, width: 1280, height: 720);
        using var prefs = new PreferenceFixture();
        var secrets = new List<string>();
        scene.Run("""
            seen = {}
            function keep(v) seen[#seen + 1] = v end
            """);

        // Purchase: the receipt goes to the buy function, twice (new and restored).
        scene.Run("""
            pay = Framework.GameCore.ApplePay.Instance
            pay:GetAllShopButtons({'coin'}, nil, nil, function(ok, receipt) if receipt then keep(receipt) end; if #seen == 1 then error('credit failed') end end)
            """);
        scene.Frame();
        // The buy function throws when the first receipt is kept, so this purchase stays pending
        // and the restore below delivers it again: two entries in seen.
        scene.Run("pay:PurchaseAtID('coin')");
        scene.Prompt.Answer(DesktopStore.BuyChoice);
        scene.Run("pay:RestorePurchases()");
        scene.Frame();

        // Google: the code, the token and the identifier.
        scene.Run("""
            gp = Framework.GameCore.GooglePlayManager.Instance
            gp:InitFunc('123-abc.apps.example')
            gp:SetLuaFunc(function(user) for i = 0, 4 do keep(user[i]) end end, function(code, msg) keep(msg) end)
            gp:OnSignIn()
            """);
        scene.Prompt.Answer("Ada Lovelace");
        // Two receipts plus the five elements of the Google user make seven.
        scene.FramesUntil("#seen >= 7");

        // Facebook: the access token.
        scene.Run("""
            fb = Framework.GameCore.FaceBookManager.Instance
            fb:SetFaceBookInit(nil, function(token) keep('token') end, nil)
            """);
        scene.Frame();
        scene.Run("fb:LoginWithFaceBook()");
        scene.Prompt.Answer(DesktopFacebookSdk.ContinueChoice);
        scene.Frame();
        // The script keeps just the word "token" for this login, so the real value is taken from
        // the service.
        secrets.Add(((DesktopFacebookSdk)PlatformServices.Facebook).CurrentAccessToken!.TokenString);

        // The developer panel: a typed password, saved on connect and at teardown.
        var panel = new SceneObject(nameof(DebugLoginer)).AddComponent<DebugLoginer>();
        scene.Frame();
        // Focuses the password field; the account is left as it is.
        scene.Click(120, 415);
        scene.Type("hunter2-secret");
        scene.Click(DebugLoginer.ConnectLabel);
        scene.Run("Framework.GameCore.Utils.DebugLoginer.DestroyStatic()");
        scene.Frame();
        secrets.Add("hunter2-secret");

        var seen = (double)scene.Eval("return #seen")!;
        // Empty strings are skipped because every line contains them, and "token" because it is a
        // marker that harmless lines may hold. The names in the Google user count as secrets too.
        for (int i = 1; i <= seen; i++)
            if (scene.Eval($"return seen[{i}]") is string s && s.Length > 0 && s != "token") secrets.Add(s);
        // Proves that the flows delivered their values; with an empty list the search below would
        // pass without checking anything.
        Assert.Contains(secrets, s => s.Contains("DesktopSimulated"));
        Assert.Contains(secrets, s => s.StartsWith("sim-idtoken-"));
        Assert.Contains(secrets, s => s.StartsWith("sim-authcode-"));
        Assert.Contains("g-1", secrets);
        Assert.Equal("hunter2-secret", GameCookie.GetKeyAsString(DebugLoginer.PasswordKey));

        Assert.NotEmpty(scene.Log.Messages);
        foreach (var line in scene.Log.Messages)
            foreach (var secret in secrets)
                Assert.False(line.Contains(secret), $"the log line \"{line}\" shows a secret");
    }
}
