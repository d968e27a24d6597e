/*
 * Renders small UI scenes in the shared window and checks single pixels or pixel counts of the
 * result. Each case name picks a pair from Scenes: a build action that fills a fresh canvas, and a
 * probe that reads the captured Frame. Scene_draws_as_expected builds, steps the host twice,
 * captures during the second draw stage, cleans up, and only then probes. The probes take (160,
 * 120) as the screen point of canvas position zero and rely on a black clear colour.
 */
using System.Numerics;
using Engine.Tests.Hosting;
using scenelib;
using scenelib.TextLayout;
using scenelib.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Draws small UI scenes in the real window and probes the pixels of the captured back buffer.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTableTests(WindowFixture window)
{
    private static readonly Color32 Black = new(0, 0, 0, 255);

    /// <summary>A captured frame; pixels addressed with y counted up from the bottom, as the UI places them.</summary>
    public sealed class Frame(byte[] pixels, int width, int height)
    {
        public Color32 At(int x, int y)
        {
            // The buffer holds the top row first, four bytes per pixel, so the row is flipped.
            // With width 4 and height 3, At(1, 0) reads row 2 and starts at byte (2 * 4 + 1) * 4 =
            // 36.
            int i = ((height - 1 - y) * width + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        /// <summary>
        /// x1 and y1 are exclusive, so neighbouring regions can share an edge without counting a
        /// pixel twice.
        /// </summary>
        public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(At(x, y))) n++;
            return n;
        }
    }

    /// <summary>
    /// Each name must be a key of Scenes: an unknown one throws at the lookup, and a scene whose
    /// name is not listed here does not run.
    /// </summary>
    public static TheoryData<string> Cases => new() { "image colour", "sliced sprite", "rich text", "CJK text", "group alpha", "masked child", "mirrored image" };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Scene_draws_as_expected(string name)
    {
        var (build, probe) = Scenes[name];
        var host = window.Host;
        World.Current = host.World;
        host.ClearColor = Color.Black;
        var renderer = UIRenderer.Attach(host.Loop, host.Device);
        var root = new SceneObject(name);
        Frame? frame = null;
        // Held in a variable so that Remove gets the same delegate as Add. It sets the local
        // frame, which stays null until the draw stage runs it.
        Action capture = () => frame = new Frame(host.Device.CaptureFrame(out var w, out var h), w, h);
        try
        {
            build(root.AddComponent<Canvas>());
            // The first step runs the new scene without a capture; the frame that gets probed
            // comes from the second step.
            host.Step();
            host.Loop.DrawStage.Add(capture);
            host.Step();
        }
        finally
        {
            // The window outlives this case, so the hook, the renderer and the scene are removed
            // even when building or stepping throws. Probing comes afterwards, so a failed
            // assertion leaves nothing behind for the next case.
            host.Loop.DrawStage.Remove(capture);
            renderer.Detach();
            Object.DestroyImmediate(root);
        }
        probe(frame!);
    }

    private static readonly Dictionary<string, (Action<Canvas> Build, Action<Frame> Probe)> Scenes = new()
    {
        ["image colour"] = (canvas =>
        {
            UiFixture.Add<Image>(canvas, "Image", Vector2.Zero, new Vector2(100, 80)).Color = new Color(0.2f, 0.6f, 1f);
        }, frame =>
        {
            AssertNear(new Color32(51, 153, 255, 255), frame.At(160, 120));
            // The image is 100 wide and spans x 110 to 210, so x = 105 lies just outside its left
            // edge and must show the clear colour.
            Assert.Equal(Black, frame.At(160 - 55, 120));
        }),

        ["sliced sprite"] = (canvas =>
        {
            var image = UiFixture.Add<Image>(canvas, "Button", Vector2.Zero, new Vector2(200, 100));
            image.Sprite = BorderedSprite();
            image.Type = ImageType.Sliced;
        }, frame =>
        {
            // The 10-pixel red border keeps its width on the 200x100 rectangle; the green centre stretches.
            AssertNear(new Color32(255, 0, 0, 255), frame.At(60 + 3, 70 + 3));
            AssertNear(new Color32(255, 0, 0, 255), frame.At(60 + 5, 120));
            AssertNear(new Color32(0, 255, 0, 255), frame.At(60 + 30, 120)); // clear of the filtered seam
            AssertNear(new Color32(0, 255, 0, 255), frame.At(160, 120));
            // The rectangle spans x 60 to 260 and y 70 to 170, so this point is 4 pixels below the
            // top edge, inside the 10-pixel border.
            AssertNear(new Color32(255, 0, 0, 255), frame.At(160, 170 - 4));
        }),

        ["rich text"] = (canvas =>
        {
            // The tags mix upper and lower case, even within one pair, so the colour and the size
            // take effect only if tag names are matched without regard to case.
            var text = Label(canvas, "<COLOR=#FF0000>AB</color> <size=60>●</SIZE>", 30);
            text.RectTransform.SizeDelta = new Vector2(300, 100);
        }, frame =>
        {
            // Only the left half is searched, as the red letters come before the dot in the
            // centred line.
            int red = frame.Count(0, 70, 160, 170, c => c.R > 200 && c.G < 60 && c.B < 60);
            int white = frame.Count(0, 70, 320, 170, c => c.R > 200 && c.G > 200 && c.B > 200);
            Assert.True(red > 40, $"{red} red pixels");
            Assert.True(white > 600, $"{white} white pixels"); // the 60-unit dot is far larger than a 30-unit letter
        }),

        ["CJK text"] = (canvas =>
        {
            Label(canvas, "中文字体", 40).RectTransform.SizeDelta = new Vector2(300, 80);
        }, frame =>
        {
            for (int glyph = 0; glyph < 4; glyph++)
            {
                int x0 = 80 + glyph * 40;
                int ink = frame.Count(x0, 90, x0 + 40, 150, c => c.R > 128);
                Assert.True(ink > 80, $"glyph {glyph}: {ink} lit pixels");
            }
        }),

        ["group alpha"] = (canvas =>
        {
            var panel = UiFixture.Rect(canvas, "Panel", Vector2.Zero, new Vector2(100, 100));
            panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var image = UiFixture.Add<Image>(canvas, "Image", Vector2.Zero, new Vector2(100, 100));
            // Passing false keeps the local placement, so the image stays centred. White at half
            // alpha over black gives 127.5, hence the expected 128.
            image.Transform.SetParent(panel, false);
        }, frame => AssertNear(new Color32(128, 128, 128, 255), frame.At(160, 120))),

        ["masked child"] = (canvas =>
        {
            var viewport = UiFixture.Rect(canvas, "Viewport", Vector2.Zero, new Vector2(100, 60));
            viewport.SceneObject.AddComponent<RectMask>();
            var content = UiFixture.Add<Image>(canvas, "Content", Vector2.Zero, new Vector2(300, 200));
            content.Transform.SetParent(viewport, false);
            content.Color = Color.Yellow;
        }, frame =>
        {
            // The viewport spans x 110 to 210 and y 90 to 150. This point, (115, 145), is just
            // inside its corner; the two below are just outside the left and top edges, where the
            // 300x200 content would show if it were not clipped.
            AssertNear(new Color32(255, 235, 4, 255), frame.At(160 - 45, 120 + 25));
            Assert.Equal(Black, frame.At(160 - 55, 120));
            Assert.Equal(Black, frame.At(160, 120 + 35));
        }),

        ["mirrored image"] = (canvas =>
        {
            var raw = UiFixture.Add<RawImage>(canvas, "Mirrored", Vector2.Zero, new Vector2(160, 80));
            raw.Texture = TwoColourTexture();
            raw.RectTransform.LocalScale = new Vector3(-1, 1, 1);
        }, frame =>
        {
            // The texture is red on the left and blue on the right, so the negative x scale must
            // swap them. Both points lie 60 pixels from the middle, away from the seam between the
            // colours.
            AssertNear(new Color32(0, 0, 255, 255), frame.At(100, 120));
            AssertNear(new Color32(255, 0, 0, 255), frame.At(220, 120));
        }),
    };

    private static scenelib.UI.Text Label(Canvas canvas, string content, int size)
    {
        var text = UiFixture.Add<scenelib.UI.Text>(canvas, "Label", Vector2.Zero, new Vector2(300, 100));
        // A private copy of the font: its atlas then lives on this window's device only.
        text.Font = new Font("msyh", PackagedFonts.Load("Fonts/msyh")!.Data);
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.TextValue = content;
        return text;
    }

    private static Sprite BorderedSprite()
    {
        var texture = new Texture2D(30, 30);
        for (int y = 0; y < 30; y++)
            for (int x = 0; x < 30; x++)
            {
                // The 10-texel frame matches the border of 10 passed to Sprite.Create on each
                // side, which leaves texels 10 to 19 green on both axes.
                bool border = x < 10 || y < 10 || x >= 20 || y >= 20;
                texture.SetPixel(x, y, border ? new Color32(255, 0, 0, 255) : new Color32(0, 255, 0, 255));
            }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
    }

    private static Texture2D TwoColourTexture()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(1, 0, new Color32(0, 0, 255, 255));
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Compares red, green and blue only; alpha is not checked. The tolerance is per channel.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 6)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}
