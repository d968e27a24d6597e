/*
 * Checks the device helpers that scripts and UI code call: sharing text, vibration and the
 * conversion of screen points. Each test builds a PlatformScene and reads the effect from a
 * replaced or recording service, or from the returned value.
 */
using System.Numerics;
using Framework.GameCore.Utils;
using Platform;
using Platform.Device;
using scenelib;
using scenelib.UI;

namespace Shell.Tests.Platform;

[Collection(Core.ProcessStateCollection.Name)]
public sealed class DeviceServicesTests
{
    [Fact]
    public void Sharing_puts_the_text_on_the_clipboard_with_a_notice_that_goes_away()
    {
        using var scene = new PlatformScene();
        // Clipboard.Source is static, so the finally block puts it back even when an assertion
        // fails.
        var previous = Clipboard.Source;
        var clipboard = new MemoryClipboard();
        Clipboard.Source = clipboard;
        try
        {
            scene.Run("Framework.GameCore.ShareManager.Instance:ShareText('来玩 https://example.test/invite')");
            Assert.Equal("来玩 https://example.test/invite", clipboard.Text);
            scene.Frame();
            Assert.Contains(scene.Gui.Controls, c => c.Text == ClipboardShareSheet.Notice);
            // Steps 60 frames for each second of the notice and two more to pass its end; a notice
            // of 2 seconds would take 122 frames.
            scene.Frame((int)(NoticeToast.Seconds * 60) + 2);
            Assert.DoesNotContain(scene.Gui.Controls, c => c.Text == ClipboardShareSheet.Notice);
        }
        finally { Clipboard.Source = previous; }
    }

    [Fact]
    public void Haptic_takes_length_then_amplitude_and_brings_both_into_the_motors_range()
    {
        using var scene = new PlatformScene();
        // Lengths below 1 become 1 and long ones stop at the maximum; amplitudes are held to 1
        // through 255, so "-5, 0" gives 1 and 1.
        var cases = new (string Args, long Milliseconds, int Amplitude)[]
        {
            ("50, 255", 50, 255),
            ("0, 300", 1, 255),
            ("-5, 0", 1, 1),
            ("20000, 128", GameUtil.MaxVibrationMilliseconds, 128),
        };
        foreach (var (args, milliseconds, amplitude) in cases)
        {
            scene.Run($"Framework.GameCore.Utils.GameUtil.Haptic({args})");
            Assert.Equal((milliseconds, amplitude), ((RecordingVibrator)PlatformServices.Vibrator).Vibrations[^1]);
        }
    }

    [Fact]
    public void A_screen_point_comes_back_in_the_rectangles_local_coordinates()
    {
        using var scene = new PlatformScene();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = new SceneObject("Panel").AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(200, 100);
        rect.AnchoredPosition = new Vector2(50, 0);
        scene.Frame();
        var local = GameUtil.SetScreenPos(rect, new Vector2(260, 160), null);
        // At equal scale the panel's origin lies at (250, 150) on screen, 50 of it from the
        // anchored position: 260 - 250 and 160 - 150 give (10, 10).
        Assert.Equal(new Vector2(10, 10), local);
    }

    private sealed class MemoryClipboard : IClipboard
    {
        public string Text = "";
        public string GetText() => Text;
        public void SetText(string text) => Text = text;
    }
}
