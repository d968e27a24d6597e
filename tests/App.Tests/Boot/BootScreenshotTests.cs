/*
 * Boots the app in a window once per named case and checks the frame it draws. ShotCases gives
 * each name a server scenario, an optional server setup, a readiness condition and a check. The
 * test steps the scene until the condition holds, takes a screenshot, and tries again if the state
 * has moved on meanwhile. The checks work in screen coordinates with y up; At turns them into the
 * image's rows, which run from the top.
 */
using System.Numerics;
using Framework.GameCore.HotfixLoad;
using LocalServer;
using scenelib;
using scenelib.UI;
using StbImageSharp;

namespace App.Tests.Boot;

/// <summary>
/// The boot's screens as a real window draws them under the X display, checked by pixels and by ink in their text
/// regions. Each PNG is kept in the boot screenshot folder beside the test assembly.
/// </summary>
public sealed class BootScreenshotTests
{
    /// <summary>
    /// Slowing this one download holds the loading screen part-way long enough to be caught.
    /// </summary>
    private const string ThrottledFile = "/cdn/1.0.1/0/Android0/main/language/english.bytes";

    private static readonly Color32 BarFill = new(46, 120, 201, 255);
    private static readonly Color32 BarBackground = new(51, 51, 64, 255);
    private static readonly Color32 LobbyBanner = new(0x15, 0x65, 0xC0, 255), LobbyBackdrop = new(0x1B, 0x22, 0x33, 255);
    private static readonly Color32 ConfirmButton = new(46, 120, 201, 255);

    /// <summary>
    /// Ready runs before every step and again after the screenshot, so it must bear repeated calls.
    /// It may also act, as the first case does when it confirms the dialog.
    /// </summary>
    private sealed record Shot(string Scenario, Action<LocalServerHost>? Configure, Func<BootScene, bool> Ready, Action<BootScene, ImageResult> Check);

    /// <summary>
    /// Only the names are handed out, because Shot is private and cannot appear in a public
    /// signature. As a property it is evaluated on access, when ShotCases below is already filled.
    /// </summary>
    public static TheoryData<string> Shots => new(ShotCases.Keys);

    private static readonly Dictionary<string, Shot> ShotCases = new()
    {
        ["loading-mid-progress"] = new("normal", h => h.SetFault(ThrottledFile, new Fault { BytesPerSecond = 300 }), s =>
        {
            // Invokes the button's event directly, since BootScene.Click works only with the
            // headless host.
            if (s.Dialog.IsShown) s.Dialog.submit!.OnClick.Invoke();
            var view = s.Game.loadUI!;
            // The fill must be clear of both ends, because the check samples three pixels inside
            // the left edge for the fill and three inside the right edge for the background.
            return view.percentBarImg!.FillAmount is > 0.05f and < 0.95f && view.descText!.TextValue.Contains("速度", StringComparison.Ordinal);
        }, (s, image) =>
        {
            var view = s.Game.loadUI!;
            var bar = Screen(view.bar!.Transform);
            Near(BarFill, At(image, new Vector2(bar.Left + 3, bar.Middle.Y)));
            Near(BarBackground, At(image, new Vector2(bar.Right - 3, bar.Middle.Y)));
            Assert.StartsWith("本次更新文件大小", view.descText!.TextValue);
            Assert.Matches("^[0-9]+%$", view.percentText!.TextValue);
            HasInk(image, Screen(view.descText.Transform));
            HasInk(image, Screen(view.percentText.Transform));
            HasInk(image, Screen(view.tipText!.Transform));
        }),
        ["consent-dialog"] = new("normal", null, s => s.Dialog.IsShown, (s, image) => Dialog(s.Dialog, image)),
        ["maintenance-notice"] = new("maintenance", null, s => s.Dialog.IsShown, (s, image) =>
        {
            Assert.Equal(Game.MaintenanceText, s.Dialog.content!.TextValue);
            Dialog(s.Dialog, image);
        }),
        ["forced-update-notice"] = new("forced-update", null, s => s.ShownDialogs.Length > 0, (s, image) =>
        {
            Assert.Equal(Game.NewVersionText, s.ShownDialogs[0].content!.TextValue);
            Dialog(s.ShownDialogs[0], image);
        }),
        ["network-error-notice"] = new("normal", h => h.SetFault("/version", new Fault { Status = 503 }), s => s.Dialog.IsShown, (s, image) =>
        {
            Assert.Contains("503", s.Dialog.content!.TextValue);
            Dialog(s.Dialog, image);
        }),
        ["the-game"] = new("test-endpoint", null, s => s.Logged("lobby shown") && s.Host.FramesRun % 30 == 0, (s, image) =>
        {
            // With a 540 by 960 image this is the point (120, 410), below the centre because y
            // runs up; At reads it from row 549.
            Near(LobbyBanner, At(image, new Vector2(image.Width / 2 - 150, image.Height / 2 - 70)));
            // The loading screen is gone: the corner shows the lobby's backdrop.
            Near(LobbyBackdrop, At(image, new Vector2(3, 3)));
        }),
    };

    [WindowTheory]
    [MemberData(nameof(Shots))]
    public void The_boot_screens_draw_their_parts(string name)
    {
        var shot = ShotCases[name];
        using var scene = new BootScene(shot.Scenario, shot.Configure, window: true);
        // The screenshot shows the frame after the one that was ready; the state must still hold once it is drawn.
        for (int attempt = 0; ; attempt++)
        {
            // On a time-out the boot's log becomes the failure message.
            Assert.True(scene.StepUntil(() => shot.Ready(scene)), scene.LogText);
            var image = scene.Screenshot(name);
            // Attempts 0 to 19 may be repeated, each overwriting the PNG; the 21st image is
            // checked whatever the state.
            if (!shot.Ready(scene) && attempt < 20) continue;
            shot.Check(scene, image);
            return;
        }
    }

    private static void Dialog(UpdateAlert dialog, ImageResult image)
    {
        HasInk(image, Screen(dialog.content!.Transform));
        HasInk(image, Screen(dialog.title!.Transform));
        var confirm = Screen(dialog.submit!.Transform);
        // Sampled close to the corner to meet the button's fill rather than its label, which the
        // ink test below looks for.
        Near(ConfirmButton, At(image, new Vector2(confirm.Left + 4, confirm.Bottom + 4)));
        HasInk(image, confirm);
    }

    private readonly record struct ScreenRect(float Left, float Bottom, float Right, float Top)
    {
        public Vector2 Middle => new((Left + Right) / 2, (Bottom + Top) / 2);
    }

    /// <summary>The element's rectangle in screen pixels, y up.</summary>
    private static ScreenRect Screen(Transform transform)
    {
        // Corners 0 and 2 are the lower left and upper right, enough to describe an unrotated
        // element.
        var c = ((RectTransform)transform).GetWorldCorners();
        return new ScreenRect(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    private static Color32 At(ImageResult image, Vector2 point)
    {
        // In an image 960 high, y 0 is row 959 and y 959 is row 0; a point outside is clamped to
        // the nearest edge pixel.
        int x = Math.Clamp((int)point.X, 0, image.Width - 1), y = Math.Clamp(image.Height - 1 - (int)point.Y, 0, image.Height - 1);
        // The screenshot is decoded to four bytes per pixel: column 10 of row 2 at width 540
        // starts at byte 4360.
        var i = (y * image.Width + x) * 4;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
    }

    /// <summary>
    /// Each colour channel may differ by up to 6, so a red of 46 accepts 40 to 52; alpha is not
    /// compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 6 && Math.Abs(expected.G - actual.G) <= 6 && Math.Abs(expected.B - actual.B) <= 6,
            $"expected about {expected}, found {actual}");

    /// <summary>Text drew in the rectangle: enough of its pixels stand apart from the rectangle's most common colour.</summary>
    private static void HasInk(ImageResult image, ScreenRect rect)
    {
        var pixels = new List<Color32>();
        // The border is left out: edges at 10 and 20 give pixels 11 to 18. A rectangle too small
        // to leave any fails the assertion below.
        for (var y = (int)rect.Bottom + 1; y < (int)rect.Top - 1; y++)
            for (var x = (int)rect.Left + 1; x < (int)rect.Right - 1; x++)
                pixels.Add(At(image, new Vector2(x, y)));
        Assert.NotEmpty(pixels);
        var ground = pixels.GroupBy(p => p).MaxBy(g => g.Count())!.Key;
        // The three channel differences are summed: 30 in each makes 90 and does not count, while
        // white on the confirm button's blue makes 398 and does.
        var ink = pixels.Count(p => Math.Abs(p.R - ground.R) + Math.Abs(p.G - ground.G) + Math.Abs(p.B - ground.B) > 90);
        Assert.True(ink >= 20, $"{ink} pixels of ink in {rect}");
    }
}
