using scenelib;
using scenelib.UI;

namespace Platform.WebView;

/// <summary>
/// The web view on a desktop, where no browser engine is embedded: a panel in the view's frame with the page address,
/// the page's status and a button that opens the page in the desktop's browser. Only http and https addresses load;
/// the page is fetched once to report its status, like a real view's page-finished event (a failed fetch reports
/// nothing). Escape stands for the back gesture and asks <see cref="OnShouldClose"/>. Frames are screen pixels from the
/// top left.
/// </summary>
public sealed class WebViewPanel : ScriptBehaviour, IGuiDrawer
{
    public const string OpenInBrowserLabel = "在浏览器中打开";
    private const float ToolbarHeight = 44;

    private static readonly GuiStyle Address = new() { FontSize = 18, WordWrap = true, Alignment = TextAnchor.UpperLeft };
    private static readonly GuiStyle Toolbar = new() { Background = new Color(0.2f, 0.2f, 0.24f, 1f), Alignment = TextAnchor.MiddleCenter };

    private readonly GuiStyle _background = new() { Alignment = TextAnchor.UpperCenter };
    private Transition? _transition;
    private int _loads;

    /// <summary>Asked when the person goes back; true lets the view destroy itself.</summary>
    public Func<WebViewPanel, bool>? OnShouldClose;

    /// <summary>Raised on the main thread when a page has loaded, with its HTTP status and address.</summary>
    public event Action<WebViewPanel, int, string>? OnPageFinished;

    public RectTransform? ReferenceRectTransform { get; set; }

    public Rect Frame { get; set; }

    public Color BackgroundColor { get; set; } = Color.White;

    public bool ToolbarShown { get; private set; }

    public string ToolbarDoneText { get; private set; } = "Done";

    /// <summary>The address being shown, or null before the first load.</summary>
    public string? Url { get; private set; }

    /// <summary>The last loaded page's HTTP status, or null while none has loaded.</summary>
    public int? Status { get; private set; }

    public bool Visible { get; private set; }

    public void SetShowToolbar(bool show, bool animated = false, bool onTop = true, bool adjustInset = false) => ToolbarShown = show;

    public void SetToolbarDoneButtonText(string text) => ToolbarDoneText = text ?? "";

    /// <summary>Loads an http or https address; anything else is refused with a warning and changes nothing.</summary>
    public void Load(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("The web view refused an address that is not http or https");
            return;
        }
        Url = uri.AbsoluteUri;
        Status = null;
        int load = ++_loads;
        var mainThread = World.Current.MainThread;
        _ = Fetch(uri, status => mainThread.Post(() =>
        {
            if (this == null || load != _loads) return;
            Status = status;
            OnPageFinished?.Invoke(this, status, uri.AbsoluteUri);
        }));
    }

    public void OpenInBrowser()
    {
        if (Url != null) Application.OpenURL(Url);
    }

    public void Show(bool fade, WebViewEdge edge, float duration, Action? completed) => Begin(true, fade, edge, duration, completed);

    public void Hide(bool fade, WebViewEdge edge, float duration, Action? completed) => Begin(false, fade, edge, duration, completed);

    /// <summary>The desktop view keeps no cache of its own; there is nothing to clean.</summary>
    public void CleanCache() { }

    /// <summary>Places the frame over the reference rectangle (on a screen-overlay canvas, world units are pixels).</summary>
    public void UpdateFrame()
    {
        if (ReferenceRectTransform == null) return;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        ReferenceRectTransform.GetWorldCorners(corners);
        float left = corners[0].X, bottom = corners[0].Y, right = corners[2].X, top = corners[2].Y;
        Frame = new Rect(left, Screen.Height - top, right - left, top - bottom);
    }

    protected override void OnEnable() => Gui.AddDrawer(this);

    protected override void OnDisable() => Gui.RemoveDrawer(this);

    protected override void Update()
    {
        if (_transition is { } t && Time.UnscaledTime - t.Start >= t.Duration)
        {
            _transition = null;
            t.Completed?.Invoke();
        }
        if (Visible && _transition == null && Input.GetKeyDown(KeyCode.Escape)) GoBack();
    }

    public void OnGui()
    {
        if (!Visible && _transition == null) return;
        var frame = Frame;
        float shown = Shown();
        var edge = _transition?.Edge ?? WebViewEdge.None;
        float hidden = 1 - shown;
        frame = edge switch
        {
            WebViewEdge.Top => frame with { Y = frame.Y - hidden * (frame.Y + frame.Height) },
            WebViewEdge.Bottom => frame with { Y = frame.Y + hidden * (Screen.Height - frame.Y) },
            WebViewEdge.Left => frame with { X = frame.X - hidden * (frame.X + frame.Width) },
            WebViewEdge.Right => frame with { X = frame.X + hidden * (Screen.Width - frame.X) },
            _ => frame,
        };
        float alpha = _transition is { Fade: true } ? shown : 1;
        var background = BackgroundColor;
        _background.Background = new Color(background.R, background.G, background.B, background.A * alpha);
        _background.TextColor = Luminance(background) > 0.5f ? new Color(0.1f, 0.1f, 0.1f, alpha) : new Color(0.95f, 0.95f, 0.95f, alpha);
        Address.TextColor = _background.TextColor;
        Gui.Box(frame, "", _background);
        float top = frame.Y;
        if (ToolbarShown)
        {
            Gui.Box(new Rect(frame.X, top, frame.Width, ToolbarHeight), "", Toolbar);
            if (Gui.Button(new Rect(frame.X + 8, top + 4, 120, ToolbarHeight - 8), ToolbarDoneText)) GoBack();
            top += ToolbarHeight;
        }
        var status = Status is { } code ? $"HTTP {code}" : Url == null ? "" : "正在加载…";
        Gui.Label(new Rect(frame.X + 16, top + 16, frame.Width - 32, frame.Height - (top - frame.Y) - 90), $"{Url}\n{status}", Address);
        var button = new Rect(frame.X + (frame.Width - 260) / 2, frame.Y + frame.Height - 70, 260, 52);
        if (Url != null && Gui.Button(button, OpenInBrowserLabel)) OpenInBrowser();
    }

    /// <summary>The back gesture: the view closes only when the question says so.</summary>
    public void GoBack()
    {
        if (OnShouldClose?.Invoke(this) ?? true) Destroy(this);
    }

    private void Begin(bool show, bool fade, WebViewEdge edge, float duration, Action? completed)
    {
        var previous = _transition;
        Visible = show;
        _transition = new Transition(show, fade, edge, Time.UnscaledTime, MathF.Max(0, duration), completed);
        // A transition that is cut short still completes, so its caller is not left waiting.
        previous?.Completed?.Invoke();
    }

    /// <summary>How far the view is shown: 0 hidden, 1 fully shown.</summary>
    private float Shown()
    {
        if (_transition is not { } t) return Visible ? 1 : 0;
        float progress = t.Duration <= 0 ? 1 : Math.Clamp((Time.UnscaledTime - t.Start) / t.Duration, 0, 1);
        return t.Show ? progress : 1 - progress;
    }

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static async Task Fetch(Uri uri, Action<int> finished)
    {
        try
        {
            using var response = await SharedHttpClient.Instance.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            finished((int)response.StatusCode);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // Load errors are not reported to the page-finished listeners; the address may carry a token, so it stays out of the log.
            Log.Warning("The web view could not load its page: " + e.GetType().Name);
        }
    }

    private sealed record Transition(bool Show, bool Fade, WebViewEdge Edge, float Start, float Duration, Action? Completed);
}
