/*
 * Drives the web view from Lua against a loopback HTTP server and reads the outcome through
 * GameWebView.Current. Scene builds the canvas, a 400 by 300 frame object and the Lua globals WV,
 * finished and frame, and each test then runs Lua calls and steps frames so that loads and slides
 * can end. The framed view reports status and address through onFinish, while the full screen one
 * also hands its address to Application.UrlOpener. That opener and the current view are static, so
 * a test must not overlap another that uses them.
 */
using Framework.GameCore.Utils;
using Platform.WebView;
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class WebViewTests
{
    /// <summary>
    /// The path alone picks the status: /missing answers 404 and any other path 200, so a test can
    /// ask for a failed page by its address.
    /// </summary>
    private static LoopbackHttpServer Pages() => new(c => c.Response.StatusCode = c.Request.Url!.AbsolutePath == "/missing" ? 404 : 200);

    /// <summary>
    /// Addresses sent to the browser land in the caller's list instead. The caller owns the
    /// returned scene and disposes it.
    /// </summary>
    private static PlatformScene Scene(List<Uri> opened)
    {
        var scene = new PlatformScene(width: 800, height: 600);
        Application.UrlOpener = opened.Add;
        scene.Run("""
            WV = Framework.GameCore.Utils.GameWebView
            finished = {}
            function onFinish(status, url) finished[#finished + 1] = status .. ' ' .. url end
            """);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = new SceneObject("WebFrame").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new System.Numerics.Vector2(400, 300);
        // The evaluated chunk returns a function, and calling it with the rect stores that object
        // in the Lua global frame. The function reference is needed for this one call only, so it
        // is disposed at once.
        using (var set = (LuaFunctionRef)scene.Eval("return function(r) frame = r end")!) set.Call(rect);
        scene.Frame();
        return scene;
    }

    private static void Escape(PlatformScene scene)
    {
        scene.State.Host.Input.TapKey(KeyCode.Escape);
        scene.Frame(2);
    }

    [Fact]
    public void A_framed_view_reports_each_loaded_page_ignores_the_back_gesture_and_keeps_its_page_across_hide_and_show()
    {
        using var server = Pages();
        var opened = new List<Uri>();
        using var scene = Scene(opened);
        scene.Run($"WV.Open(frame, '{server.Prefix}page', Color.white, onFinish)");
        scene.FramesUntil("#finished == 1");
        Assert.Equal($"200 {server.Prefix}page", scene.Eval("return finished[1]"));
        var view = GameWebView.Current!;
        // The frame sits in the middle of the 800 by 600 screen: (800 - 400) / 2 = 200 and (600 -
        // 300) / 2 = 150.
        Assert.Equal(new Rect(200, 150, 400, 300), view.Frame);
        Assert.Contains(scene.Gui.Controls, c => c.Text.StartsWith(server.Prefix + "page"));

        // A page answered with 404 still counts as finished: onFinish gets the status, and the
        // view keeps the address.
        scene.Run($"WV.LoadUrl('{server.Prefix}missing')");
        scene.FramesUntil("#finished == 2");
        Assert.Equal($"404 {server.Prefix}missing", scene.Eval("return finished[2]"));

        Escape(scene);
        Assert.Same(view, GameWebView.Current);
        Assert.True(view.Visible);

        scene.Run("WV.Hide(false)");
        Assert.False(view.Visible, "hidden at once");
        // Thirty more frames show that nothing brings the view or its text back after the
        // immediate hide.
        scene.Frame(30);
        Assert.False(view.Visible);
        Assert.DoesNotContain(scene.Gui.Controls, c => c.Text.StartsWith(server.Prefix));
        scene.Run("WV.Show(true)");
        scene.Frame(30);
        Assert.True(view.Visible);
        Assert.Equal(server.Prefix + "missing", view.Url);

        // Only on request does the framed view open the page in the browser.
        Assert.Empty(opened);
        scene.Click(WebViewPanel.OpenInBrowserLabel);
        Assert.Equal([new Uri(server.Prefix + "missing")], opened);
    }

    [Fact]
    public void A_second_page_replaces_the_first_view_and_releases_its_function_and_only_web_addresses_load()
    {
        using var server = Pages();
        var opened = new List<Uri>();
        using var scene = Scene(opened);
        scene.Run($"WV.OpenFullScreen('{server.Prefix}one', Color.black, false, '返回', onFinish)");
        var first = GameWebView.Current!;
        var firstFunction = (LuaFunctionRef)scene.Eval("return onFinish")!;
        scene.Run($"WV.OpenFullScreen('{server.Prefix}two', Color.black)");
        scene.Frame();
        // The variable still holds a reference; scenelib's own equality makes a destroyed object
        // equal to null. Assert.Null would look at the reference and fail.
        Assert.True(first == null, "the first view is destroyed");
        var second = GameWebView.Current!;
        Assert.Equal(server.Prefix + "two", second.Url);
        Assert.Equal(new Rect(0, 0, 800, 600), second.Frame);
        Assert.False(second.ToolbarShown);
        // The second call gives no label, so this is the default text rather than the first view's
        // label carried over: the next test opens a view labelled Back and still finds the default
        // on the one after it.
        Assert.Equal("返回", second.ToolbarDoneText);
        Assert.Equal([new Uri(server.Prefix + "one"), new Uri(server.Prefix + "two")], opened);
        // The server answers in real time, not in frames, so the pause lets a late answer arrive
        // and the three frames let it be delivered. The replaced view must not call onFinish even
        // then.
        Thread.Sleep(100);
        scene.Frame(3);
        Assert.Equal(0.0, scene.Eval("return #finished"));
        firstFunction.Dispose();

        // A refused address raises no Lua error and leaves the current page alone; it only adds
        // one log message, hence three for the three addresses.
        foreach (var refused in new[] { "file:///etc/passwd", "javascript:alert(1)", "ftp://example.test/" })
        {
            scene.Run($"WV.LoadUrl('{refused}')");
            Assert.Equal(server.Prefix + "two", second.Url);
        }
        Assert.Equal(3, scene.Log.Messages.Count(m => m.Contains("refused an address")));
    }

    [Fact]
    public void The_full_screen_back_gesture_slides_the_view_out_and_a_page_opened_meanwhile_stays()
    {
        using var server = Pages();
        var opened = new List<Uri>();
        using var scene = Scene(opened);
        scene.Run($"WV.OpenFullScreen('{server.Prefix}one', Color.black, true, 'Back')");
        scene.Frame(30);
        var first = GameWebView.Current!;
        Assert.Contains(scene.Gui.Controls, c => c.Kind == GuiControlKind.Button && c.Text == "Back");

        Escape(scene);
        // Visible turns false while the object still exists. It is destroyed only when the slide
        // has ended, within the thirty frames below.
        Assert.False(first.Visible);
        scene.Frame(30);
        Assert.True(first == null, "removed once the hide has ended");
        Assert.Null(GameWebView.Current);

        scene.Run($"WV.OpenFullScreen('{server.Prefix}two', Color.black, true)");
        scene.Frame(30);
        var second = GameWebView.Current!;
        scene.Click("返回");
        // The third view opens before the second has finished sliding out. When that hide ends, it
        // must remove the second view and leave the current one in place.
        scene.Run($"WV.OpenFullScreen('{server.Prefix}three', Color.black, true)");
        var third = GameWebView.Current!;
        scene.Frame(30);
        Assert.True(third != null && ReferenceEquals(third, GameWebView.Current), "the late hide removed only its own view");
        Assert.True(second == null);
        scene.Run("WV.Close()");
        scene.Frame();
        Assert.Null(GameWebView.Current);
    }
}
