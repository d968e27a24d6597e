using Platform.WebView;
using scenelib;
using scenelib.UI;
using ScriptHost;
using ScriptRuntime;

namespace Framework.GameCore.Utils;

/// <summary>
/// One web page at a time for the scripts: framed inside a rectangle of the UI, or full screen with a toolbar (on a
/// desktop the full-screen form also opens the page in the browser at once). The finish function hears every loaded
/// page of the current view; each opener replaces the view and its function.
/// </summary>
[AutoSingleton(true)]
public sealed class GameWebView : SceneSingleton<GameWebView>
{
    public const string DefaultToolbarName = "返回";
    public const float DefaultDuration = 0.4f;
    public const float FullScreenDuration = 0.3f;

    private WebViewPanel? _crtWebView;
    private LuaFunctionRef? _onFinished;

    /// <summary>The current view, or null (then the operations below do nothing).</summary>
    public static WebViewPanel? Current => HasInstance() && Instance!._crtWebView != null ? Instance._crtWebView : null;

    public override void Init() { }

    public override void Dispose()
    {
        LuaFunctionSlot.Release(ref _onFinished);
        DisposeWebView();
    }

    public static void Open(RectTransform rectTransform, string url, Color bgColor, LuaFunctionRef? onFinish = null) =>
        Instance!.OpenWebView(rectTransform, url, bgColor, onFinish);

    public static void OpenFullScreen(string url, Color bgColor, bool showToolbar = false, string toolbarName = DefaultToolbarName, LuaFunctionRef? onFinish = null) =>
        Instance!.OpenFullWebView(url, bgColor, showToolbar, toolbarName, onFinish);

    public static void Close()
    {
        if (Current != null) Instance!.DisposeWebView();
    }

    public static void Show(bool fade, WebViewEdge edge = WebViewEdge.None, float duration = DefaultDuration, Action? completionHandler = null) =>
        Current?.Show(fade, edge, duration, completionHandler);

    public static void Hide(bool fade, WebViewEdge edge = WebViewEdge.None, float duration = DefaultDuration, Action? completionHandler = null) =>
        Current?.Hide(fade, edge, duration, completionHandler);

    public static void LoadUrl(string url) => Current?.Load(url);

    public static void SetFrame(Rect rect)
    {
        if (Current is { } view) view.Frame = rect;
    }

    public static void CleanCache() => Current?.CleanCache();

    public static void UpdateFrame() => Current?.UpdateFrame();

    public void OpenWebView(RectTransform rectTransform, string url, Color bgColor, LuaFunctionRef? onFinish)
    {
        var view = GetWebView(onFinish);
        // Only Close or another opener removes a framed view; the back gesture does not.
        view.OnShouldClose = _ => false;
        view.OnPageFinished += OnPageFinished;
        view.ReferenceRectTransform = rectTransform;
        view.UpdateFrame();
        view.BackgroundColor = bgColor;
        view.Load(url);
        view.Show(false, WebViewEdge.None, DefaultDuration, null);
    }

    public void OpenFullWebView(string url, Color bgColor, bool showToolbar, string toolbarName, LuaFunctionRef? onFinish)
    {
        var view = GetWebView(onFinish);
        view.OnShouldClose = closing =>
        {
            closing.Hide(true, WebViewEdge.Bottom, FullScreenDuration, () => RemoveView(closing));
            return false;
        };
        view.OnPageFinished += OnPageFinished;
        view.SetShowToolbar(showToolbar, false, true, false);
        view.SetToolbarDoneButtonText(toolbarName);
        view.Frame = new Rect(0, 0, Screen.Width, Screen.Height);
        view.BackgroundColor = bgColor;
        view.Load(url);
        view.OpenInBrowser();
        view.Show(true, WebViewEdge.Bottom, FullScreenDuration, null);
    }

    /// <summary>Stores the new function (releasing the old one), removes the current view and adds a new one.</summary>
    private WebViewPanel GetWebView(LuaFunctionRef? onFinish)
    {
        LuaFunctionSlot.Replace(ref _onFinished, onFinish);
        DisposeWebView();
        _crtWebView = SceneObject.AddComponent<WebViewPanel>();
        return _crtWebView;
    }

    private void DisposeWebView()
    {
        var view = _crtWebView;
        if (view == null) return;
        view.Hide(false, WebViewEdge.None, DefaultDuration, null);
        view.CleanCache();
        RemoveView(view);
    }

    /// <summary>Removes one view; the current view is forgotten only if it is that one (a hide that ends late removes only its own view).</summary>
    private void RemoveView(WebViewPanel view)
    {
        if (view != null) Destroy(view);
        if (ReferenceEquals(_crtWebView, view)) _crtWebView = null;
    }

    private void OnPageFinished(WebViewPanel view, int status, string url)
    {
        if (_crtWebView == null || !ReferenceEquals(view, _crtWebView) || _onFinished == null) return;
        try { _onFinished.Call(status, url); }
        catch (ScriptError e) { Log.Error("The web view's finish function failed: " + e.Message); }
    }
}
