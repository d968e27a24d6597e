/*
 * Shows the platform dialogs and panels in a 1280 by 720 window, takes a screenshot of them and
 * works them by clicks and typed text. Scene puts questions in the window instead of the scripted
 * prompt, so a test runs a frame to draw a control, clicks it by its text, and reads the result
 * from a Lua global, a list or the stored preferences. Screenshot saves the current picture into
 * the folder that the constructor prepares and Dispose may remove.
 */
using Framework.GameCore.Utils;
using Platform;
using Platform.Dialogs;
using Platform.Store;
using Platform.WebView;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using Shell.Tests.Core;

namespace Shell.Tests.Platform;

/// <summary>
/// The platform services' windows as a person sees them, drawn by the software device, saved as PNG files (into
/// PLATFORM_SCREENSHOTS when set, else a temporary folder), and clicked through.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PlatformScreensTests : IDisposable
{
    private static readonly DesktopProviderFile Providers = new()
    {
        Store = new() { Products = [new("coin", "一袋金币", "¥6.00")] },
        Google = new() { Accounts = [new("g-1", "Ada", "Lovelace"), new("g-2", "Alan", "Turing")] },
    };

    private readonly string _folder;
    /// <summary>
    /// True when the environment variable named the folder, which then outlives the test; a
    /// temporary folder is deleted in Dispose.
    /// </summary>
    private readonly bool _keep;

    public PlatformScreensTests()
    {
        var wanted = Environment.GetEnvironmentVariable("PLATFORM_SCREENSHOTS");
        _keep = !string.IsNullOrEmpty(wanted);
        // The random part gives each test instance its own folder, so deleting one leaves the
        // others alone.
        _folder = _keep ? wanted! : Path.Combine(Path.GetTempPath(), "platform-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        if (!_keep) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The request is carried out by the frame that follows it, so the failure is checked after
    /// that frame. Reading the length throws if no file was written, and the 1000 byte floor
    /// rejects an empty one.
    /// </summary>
    private void Screenshot(PlatformScene scene, string name)
    {
        var path = Path.Combine(_folder, name + ".png");
        scene.State.Host.RequestScreenshot(path);
        scene.Frame();
        Assert.Null(scene.State.Host.ScreenshotFailure);
        Assert.True(new FileInfo(path).Length > 1000, $"{name}.png holds an image");
    }

    /// <summary>
    /// With inWindowDialogs the services ask through ChoiceDialog, so scene.Prompt gets no
    /// questions here and answers have to be clicked.
    /// </summary>
    private static PlatformScene Scene() => new(Providers, width: 1280, height: 720, inWindowDialogs: true);

    [Fact]
    public void The_purchase_dialog_buys_on_a_click()
    {
        using var scene = Scene();
        scene.Run("""
            pay = Framework.GameCore.ApplePay.Instance
            pay:GetAllShopButtons({'coin'}, nil, nil, function(ok, receipt) bought = tostring(ok) .. ' ' .. tostring(receipt) end)
            """);
        // Lets the store finish initialising; a purchase before that is refused.
        scene.Frame();
        scene.Run("pay:PurchaseAtID('coin')");
        // Draws the dialog. Clicking by text searches the controls of the last pass, so it needs
        // this frame first.
        scene.Frame();
        Assert.Contains(scene.Gui.Controls, c => c.Text == "购买 一袋金币");
        Screenshot(scene, "purchase-dialog");
        scene.Click(DesktopStore.BuyChoice);
        Assert.StartsWith("true {\"Store\":\"DesktopSimulated\"", (string)scene.Eval("return bought")!);
        scene.Frame();
        Assert.DoesNotContain(scene.Gui.Controls, c => c.Text == DesktopStore.BuyChoice);
        // The buy function returned without an error, so the purchase counts as credited and has
        // left the ledger.
        Assert.Empty(scene.Ledger.Pending);
    }

    [Fact]
    public void The_sign_in_dialog_signs_in_the_clicked_account()
    {
        using var scene = Scene();
        scene.Run("""
            gp = Framework.GameCore.GooglePlayManager.Instance
            gp:InitFunc('123-abc.apps.example')
            gp:SetLuaFunc(function(user) who = user[1] .. ' ' .. user[4] end, function(code) who = 'failed ' .. code end)
            gp:OnSignIn()
            """);
        scene.Frame();
        Screenshot(scene, "sign-in-dialog");
        scene.Click("Alan Turing");
        // The outcome comes from a worker thread, so one frame may not be enough. The failure
        // function sets who as well, which ends the wait early and puts the status code in the
        // assertion message.
        scene.FramesUntil("who ~= nil");
        Assert.Equal("Alan g-2", scene.Eval("return who"));
    }

    [Fact]
    public void The_framed_web_view_shows_its_page_and_opens_it_in_the_browser_on_a_click()
    {
        using var server = new LoopbackHttpServer(c => c.Response.StatusCode = 200);
        using var scene = Scene();
        var opened = new List<Uri>();
        // Collects the addresses instead of starting a browser. The scene remembered the previous
        // opener when it was built and restores it on disposal, so this must come after Scene().
        Application.UrlOpener = opened.Add;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var frame = new SceneObject("WebFrame").AddComponent<RectTransform>();
        frame.SetParent(canvas.Transform, false);
        frame.SizeDelta = new System.Numerics.Vector2(720, 420);
        // Passes the C# object into a Lua global by calling a small setter, so that the script
        // below can name it as frame.
        using (var set = (LuaFunctionRef)scene.Eval("return function(r) frame = r end")!) set.Call(frame);
        scene.Run($"Framework.GameCore.Utils.GameWebView.Open(frame, '{server.Prefix}notice?id=7', Color(0.95, 0.95, 0.9, 1), function(status) loaded = status end)");
        scene.FramesUntil("loaded == 200");
        scene.Frame(30);
        Screenshot(scene, "web-view-framed");
        scene.Click(WebViewPanel.OpenInBrowserLabel);
        Assert.Equal([new Uri(server.Prefix + "notice?id=7")], opened);
    }

    [Fact]
    public void The_full_screen_web_view_opens_the_browser_at_once_and_its_toolbar_button_slides_it_away()
    {
        using var server = new LoopbackHttpServer(c => c.Response.StatusCode = 200);
        using var scene = Scene();
        var opened = new List<Uri>();
        Application.UrlOpener = opened.Add;
        scene.Run($"Framework.GameCore.Utils.GameWebView.OpenFullScreen('{server.Prefix}event', Color(0.12, 0.14, 0.2, 1), true)");
        // Checked before a frame has run, which is what "at once" means here.
        Assert.Equal([new Uri(server.Prefix + "event")], opened);
        scene.Frame(30);
        Screenshot(scene, "web-view-full-screen");
        scene.Click(GameWebView.DefaultToolbarName);
        // The panel needs several frames to slide out, so Current is checked after 30.
        scene.Frame(30);
        Assert.Null(GameWebView.Current);
    }

    [Fact]
    public void Sharing_shows_its_notice()
    {
        using var scene = Scene();
        // The clipboard source is shared by the process, so the finally block puts it back even
        // when an assertion fails.
        var previous = Clipboard.Source;
        try
        {
            Clipboard.Source = new NoClipboard();
            scene.Run("Framework.GameCore.ShareManager.Instance:ShareText('邀请码 42')");
            Screenshot(scene, "share-notice");
            Assert.Contains(scene.Gui.Controls, c => c.Text == global::Platform.Device.ClipboardShareSheet.Notice);
        }
        finally { Clipboard.Source = previous; }
    }

    /// <summary>
    /// Drops what is copied, so the test leaves the machine's clipboard untouched.
    /// </summary>
    private sealed class NoClipboard : IClipboard
    {
        public string GetText() => "";
        public void SetText(string text) { }
    }

    [Fact]
    public void The_developer_login_panel_takes_typed_values_and_connects()
    {
        using var scene = Scene();
        using var prefs = new PreferenceFixture();
        var panel = new SceneObject(nameof(DebugLoginer)).AddComponent<DebugLoginer>();
        panel.SetCallack(scene.State.Delegate<Action>("System.Action(function() connected = Framework.GameCore.Utils.DebugLoginer.GetAccount() end)"));
        scene.Frame();
        // Focuses the account field for the text typed next; the password field lies 50 lower.
        // Click measures from the top and flips the height for the input: 720 - 365 = 355.
        scene.Click(120, 365);
        scene.Type("dev01");
        scene.Click(120, 415);
        scene.Type("secret");
        Screenshot(scene, "developer-login-panel");
        // Six typed characters show as six stars, while the value stored on connecting, checked
        // below, is the typed text.
        Assert.Equal("******", scene.Gui.Controls.Single(c => c.Kind == GuiControlKind.PasswordField).Text);
        scene.Click(DebugLoginer.ConnectLabel);
        Assert.Equal("dev01", scene.Eval("return connected"));
        Assert.Equal("secret", GameCookie.GetKeyAsString(DebugLoginer.PasswordKey));
    }
}
