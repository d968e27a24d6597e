/*
 * Show registers a drawer with Gui, and OnGui then paints the backdrop first and the texts over
 * it. Positions are worked out from the screen size on each call, so the layout follows a resized
 * window.
 */
using scenelib;

namespace App;

/// <summary>What the window shows when the shell could not start: the reason, where the details are, how to leave.</summary>
internal sealed class ErrorScreen(string reason, string logPath) : IGuiDrawer
{
    private static readonly GuiStyle Backdrop = new() { Background = new Color(0.1f, 0.05f, 0.06f) };
    private static readonly GuiStyle Title = new() { FontSize = 28, TextColor = new Color(1f, 0.45f, 0.4f), Alignment = TextAnchor.UpperLeft, WordWrap = true };
    private static readonly GuiStyle Body = new() { FontSize = 18, Alignment = TextAnchor.UpperLeft, WordWrap = true };

    public static void Show(string reason, string logPath) => Gui.AddDrawer(new ErrorScreen(reason, logPath));

    public void OnGui()
    {
        // The margin is 48 from a width of 768 up and shrinks below that: 640 gives 40.
        float width = Screen.Width, height = Screen.Height, margin = Math.Min(48, width / 16);
        var text = width - 2 * margin;
        Gui.Box(new Rect(0, 0, width, height), "", Backdrop);
        Gui.Label(new Rect(margin, margin, text, 40), "The shell could not start", Title);
        // At height 720 and margin 48 this spans 104 to 608, ending 16 above the footer.
        Gui.Label(new Rect(margin, margin + 56, text, height - 2 * margin - 120), reason, Body);
        Gui.Label(new Rect(margin, height - margin - 48, text, 48), $"Details are in {logPath}. Close the window to quit.", Body);
    }
}
