/*
 * Shows one short notice at a time on a single persistent component. Show finds or creates that
 * component, sets its text and start time, then enables it. While enabled it is registered as a
 * GUI drawer, and OnGui draws the box until the time runs out and disables it.
 */
using scenelib;

namespace Platform.Device;

/// <summary>A one-line notice near the bottom of the window for a couple of seconds, in the immediate-mode pass.</summary>
public sealed class NoticeToast : ScriptBehaviour, IGuiDrawer
{
    public const float Seconds = 2.5f;

    private static readonly GuiStyle Style = new()
    {
        FontSize = 20, Alignment = TextAnchor.MiddleCenter, Background = new Color(0.1f, 0.1f, 0.12f, 0.9f),
    };

    private float _shownAt;

    public string Text { get; private set; } = "";

    /// <summary>Shows <paramref name="text"/>, replacing the notice on screen.</summary>
    public static void Show(string text)
    {
        var toast = SceneObject.FindFirstOfType<NoticeToast>();
        if (toast == null)
        {
            var owner = new SceneObject(nameof(NoticeToast));
            DontDestroyOnLoad(owner);
            toast = owner.AddComponent<NoticeToast>();
        }
        // Reusing the component means a second notice replaces the first and restarts its full
        // time.
        toast.Text = text;
        toast._shownAt = Time.UnscaledTime;
        toast.Enabled = true;
    }

    protected override void OnEnable() => Gui.AddDrawer(this);

    protected override void OnDisable() => Gui.RemoveDrawer(this);

    public void OnGui()
    {
        // Shown at 10.0, the notice is drawn up to 12.5; the first pass after that disables it and
        // draws nothing.
        if (Time.UnscaledTime - _shownAt > Seconds)
        {
            Enabled = false;
            return;
        }
        const float width = 520, height = 48;
        // Centred horizontally, with its bottom edge 60 above the window's: at 1280 by 720 the box
        // starts at (380, 612).
        Gui.Box(new Rect((Screen.Width - width) / 2, Screen.Height - height - 60, width, height), Text, Style);
    }
}
