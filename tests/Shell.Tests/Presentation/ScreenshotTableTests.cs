/*
 * Renders a table of small UI scenes in a real window and checks the drawn pixels. Scenes maps a
 * name to a pair of delegates: one builds the scene on a canvas, the other probes the captured
 * frame. The theory takes a name, builds that scene, steps the host until it is laid out, captures
 * one frame and a PNG, tears the scene down, then runs the probe. Label, Outlined and Masked build
 * content centred on the screen, and that is why the probes can use fixed coordinates around (0,
 * 0). The colour predicates turn raw pixels into yes or no answers with room for blended edges.
 */
using System.Numerics;
using Framework.GameCore.StyledText;
using Framework.GameCore.TextEffects;
using scenelib;
using scenelib.Rendering;
using scenelib.TextLayout;
using scenelib.UI;

namespace Shell.Tests.Presentation;

/// <summary>
/// Each text and mesh effect drawn in the real window on a dark grey screen, saved as a PNG under "screenshots" beside
/// the test assembly, and checked by its pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTableTests(WindowFixture window)
{
    /// <summary>
    /// Byte value 40 on every channel, the number Backdropish tests against; change the two
    /// together.
    /// </summary>
    private static readonly Color Backdrop = new(40 / 255f, 40 / 255f, 40 / 255f);

    /// <summary>
    /// The theory writes its PNGs here.
    /// </summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshots");

    /// <summary>A captured frame, pixels addressed from the screen centre with y up, as the UI places them.</summary>
    public sealed class Frame(byte[] pixels, int width, int height)
    {
        /// <summary>
        /// Row 0 of the buffer is the top of the picture, so the upward y is flipped with height -
        /// 1 - py, and each pixel takes 4 bytes. In a 640 x 360 frame (0, 0) gives px 320, py 180,
        /// buffer row 179 and byte index (179 * 640 + 320) * 4 = 459520. The caller keeps x and y
        /// inside the frame: the index is computed without a range check, so an x past the right
        /// edge lands in the next buffer row.
        /// </summary>
        public Color32 At(int x, int y)
        {
            int px = width / 2 + x, py = height / 2 + y;
            int i = ((height - 1 - py) * width + px) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        /// <summary>Pixels in [x0, x1) × [y0, y1) that match.</summary>
        public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(At(x, y))) n++;
            return n;
        }

        /// <summary>The rows [y0, y1) where some pixel in [x0, x1) matches, lowest first.</summary>
        public (int Bottom, int Top) Rows(int x0, int x1, int y0, int y1, Func<Color32, bool> match)
        {
            // Both returned rows are inclusive, so a range reaching the top row must end at top +
            // 1 when passed to Count. With no match the result stays (int.MaxValue, int.MinValue),
            // an inverted range in which the colour counts of the probes find nothing.
            int bottom = int.MaxValue, top = int.MinValue;
            for (int y = y0; y < y1; y++)
                if (Count(x0, y, x1, y + 1, match) > 0) { bottom = Math.Min(bottom, y); top = Math.Max(top, y); }
            return (bottom, top);
        }
    }

    /// <summary>
    /// Hands out just the names, which gives every scene its own test case; the delegates are
    /// looked up again inside the test. As a computed property it reads Scenes on access, so the
    /// order of the static initializers does not matter.
    /// </summary>
    public static TheoryData<string> Cases => new(Scenes.Keys);

    /// <summary>
    /// The order matters: the renderer is attached and the scene stepped twice before the capture
    /// joins the draw stage, so the captured frame is the third one and shows settled layout. The
    /// probe runs last, on the copied pixels, when the scene is already gone; a failing probe
    /// therefore still leaves its PNG to look at.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Effect_draws_as_expected(string name)
    {
        var (build, probe) = Scenes[name];
        var host = window.Host;
        // Done before the root object is created below, so the scene is built with the host's
        // world as the current one.
        World.Current = host.World;
        host.ClearColor = Backdrop;
        var renderer = UIRenderer.Attach(host.Loop, host.Device);
        var root = new SceneObject(name);
        Frame? frame = null;
        // The scene name doubles as the file name: "circle outline" becomes circle-outline.png. A
        // new key must therefore be valid in a path once its spaces are replaced.
        var path = Path.Combine(Folder, name.Replace(' ', '-') + ".png");
        // Takes the pixels and the PNG in the same draw stage, so both show the same frame.
        Action capture = () =>
        {
            frame = new Frame(host.Device.CaptureFrame(out var w, out var h), w, h);
            ScreenCapture.SavePng(host.Device, path);
        };
        try
        {
            build(root.AddComponent<Canvas>());
            host.Step(2);
            host.Loop.DrawStage.Add(capture);
            host.Step();
        }
        finally
        {
            // Runs after a failed build too, because the window comes from the fixture and goes on
            // to the next scene: a leftover callback, renderer or root would show up there.
            host.Loop.DrawStage.Remove(capture);
            renderer.Detach();
            scenelib.Object.DestroyImmediate(root);
        }
        Assert.True(File.Exists(path));
        probe(frame!);
    }

    /// <summary>
    /// The leading channel must pass 120 and beat both others by more than 60. Red half blended
    /// with the backdrop, about (147, 20, 20), still counts, while white, yellow and the grey
    /// backdrop fail because their channels lie too close together.
    /// </summary>
    private static bool Reddish(Color32 c) => c.R > 120 && c.R > c.G + 60 && c.R > c.B + 60;
    private static bool Greenish(Color32 c) => c.G > 120 && c.G > c.R + 60 && c.G > c.B + 60;
    private static bool Bluish(Color32 c) => c.B > 120 && c.B > c.R + 60 && c.B > c.G + 60;
    /// <summary>
    /// The low blue limit separates the outline from white glyphs, whose blue is as high as their
    /// red and green.
    /// </summary>
    private static bool Yellow(Color32 c) => c.R > 180 && c.G > 180 && c.B < 90;
    private static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
    /// <summary>
    /// Accepts 33 to 47 on each channel. Its negation serves as "ink" throughout the probes.
    /// </summary>
    private static bool Backdropish(Color32 c) => Math.Abs(c.R - 40) < 8 && Math.Abs(c.G - 40) < 8 && Math.Abs(c.B - 40) < 8;

    /// <summary>
    /// Adding an entry adds a test case and a screenshot. Build receives a fresh canvas and must
    /// leave the scene ready to draw; Probe sees the captured frame and nothing else.
    /// </summary>
    private static readonly Dictionary<string, (Action<Canvas> Build, Action<Frame> Probe)> Scenes = new()
    {
        ["gradient two colours"] = (canvas =>
        {
            var effect = Label(canvas, "HH", 80).SceneObject.AddComponent<TextEffect>();
            effect.SetTopColor(Color.Red);
            effect.SetBottomColor(Color.Blue);
        }, frame =>
        {
            var (bottom, top) = frame.Rows(-100, 100, -60, 60, c => !Backdropish(c));
            // Half of a third gives bands of about a sixth of the ink height. Ink from -28 to 29
            // gives third = 19, a top band of rows 20 to 28 and a bottom band of rows -28 to -20,
            // both far from the mixed colours in the middle.
            int third = (top - bottom) / 3;
            Assert.True(frame.Count(-100, top - third / 2, 100, top, Reddish) > 20, "the top of the glyphs is red");
            Assert.True(frame.Count(-100, bottom, 100, bottom + third / 2, Bluish) > 20, "the bottom is blue");
            Assert.Equal(0, frame.Count(-100, top - third / 2, 100, top, Bluish));
        }),

        ["gradient three colours"] = (canvas =>
        {
            var effect = Label(canvas, "HH", 80).SceneObject.AddComponent<TextEffect>();
            effect.SetGradientType(GradientType.ThreeColor);
            effect.SetTopColor(Color.Red);
            effect.SetMiddleColor(Color.Green);
            effect.SetBottomColor(Color.Blue);
        }, frame =>
        {
            var (bottom, top) = frame.Rows(-100, 100, -60, 60, c => !Backdropish(c));
            // The green check covers the five rows from middle - 2 to middle + 2, since the end of
            // the range is exclusive.
            int middle = (bottom + top) / 2;
            Assert.True(frame.Count(-100, middle - 2, 100, middle + 3, Greenish) > 10, "the middle row is green");
            // Near the edges the gradient has already begun to mix in green, so the end colour
            // only has to be the strongest channel. The grey backdrop has equal channels and fails
            // the strict comparison.
            Assert.True(frame.Count(-100, top - 4, 100, top + 1, c => c.R > c.G && c.R > c.B) > 10, "the top keeps red");
            Assert.True(frame.Count(-100, bottom, 100, bottom + 5, c => c.B > c.G && c.B > c.R) > 10, "the bottom keeps blue");
        }),

        ["vertex outline"] = (canvas => Outlined(canvas, shader: false), ProbeOutline),

        ["shader outline"] = (canvas => Outlined(canvas, shader: true), frame =>
        {
            ProbeOutline(frame);
            // Nothing but the ring and the glyphs: no atlas neighbours bleed into the widened quads.
            var (bottom, top) = frame.Rows(-150, 150, -80, 80, c => !Backdropish(c));
            Assert.Equal(0, frame.Count(-150, top + 2, 150, 80, c => !Backdropish(c)));
            // Capitals at size 80 together with a ring of width 3 stay under 80 rows, so stray ink
            // above or below them would push the span over the limit.
            Assert.True(top - bottom < 80, $"ink from {bottom} to {top}");
        }),

        ["shader outline with three colours"] = (canvas =>
        {
            var effect = Label(canvas, "HH", 80).SceneObject.AddComponent<TextEffect>();
            effect.SetGradientType(GradientType.ThreeColor);
            effect.SetTopColor(Color.Red);
            effect.SetMiddleColor(Color.Green);
            effect.SetBottomColor(Color.Blue);
            effect.SetOutLineColor(new Color(1, 1, 0));
            effect.SetOutLineWidth(3);
            effect.SetEnableOutline(true);
            effect.SetShaderOutLine(true);
        }, frame =>
        {
            // The half quads draw plainly over the outlined full quad: the middle band is there, with the ring around.
            var (bottom, top) = frame.Rows(-150, 150, -80, 80, c => !Backdropish(c));
            // Taken from the measured ink rather than from y = 0, so the check follows the glyphs
            // wherever the font places them in the label.
            int middle = (bottom + top) / 2;
            Assert.True(frame.Count(-150, middle - 3, 150, middle + 4, Greenish) > 10, "the middle row is green");
            // A plain half mix of red and green, about (128, 128, 0), stays below the 180 that
            // Yellow asks for, so the gradient's own blend is not mistaken for the ring.
            Assert.True(frame.Count(-150, -80, 150, 80, Yellow) > 150, "the ring is drawn");
        }),

        ["letter spacing on multi-line centred text"] = (canvas =>
        {
            // Two equal lines around the centre: the upper one falls in rows 5 to 44 and the lower
            // in -45 to -6, the two bands the probe scans.
            var text = Label<TextPlus>(canvas, "III\nIII", 40);
            text.FontSpacingHandler.UseTextSpacing = true;
            text.FontSpacingHandler._textSpacing = 30;
        }, frame =>
        {
            foreach (var (y0, y1) in new[] { (5, 45), (-45, -5) })
            {
                // Enumerable.Range takes a start and a count, so this scans columns -200 to 199
                // one pixel wide. First throws if the band holds no ink, which also fails the
                // test.
                int left = Enumerable.Range(-200, 400).First(x => frame.Count(x, y0, x + 1, y1, c => !Backdropish(c)) > 0);
                int right = Enumerable.Range(-200, 400).Last(x => frame.Count(x, y0, x + 1, y1, c => !Backdropish(c)) > 0);
                // A centred line has ends that cancel out. If the spacing of 30 were also counted
                // after the last letter, the ink would shift 15 to the left and the sum would be
                // near -30.
                Assert.True(Math.Abs(left + right) <= 3, $"the line between {y0} and {y1} runs from {left} to {right}");
                // Three letters have two gaps of 30 between them, which already make 60 before the
                // letters' own widths.
                Assert.True(right - left > 60, $"the glyphs are spread: {left} to {right}");
            }
        }),

        ["shadow with faded text"] = (canvas =>
        {
            // The labels are narrowed to 200 x 100 at x -120 and 120, so they cover -220..-20 and
            // 20..220, exactly the two areas the probe counts, and cannot disturb each other.
            foreach (var (x, alpha) in new[] { (-120f, 1f), (120f, 0f) })
            {
                var text = Label<TextPlus>(canvas, "HH", 60);
                text.RectTransform.AnchoredPosition = new Vector2(x, 0);
                text.RectTransform.SizeDelta = new Vector2(200, 100);
                text.Color = new Color(1, 1, 1, alpha);
                var shadow = text.TextShadowHandler;
                shadow.UseShadow = true;
                shadow.effectDistance = new Vector2(4, -4);
                // Four equal corners make the shadow one flat colour, so Reddish can find it
                // whichever part shows beyond the glyphs.
                shadow.VertexTopLeft = shadow.VertexTopRight = shadow.VertexBottomLeft = shadow.VertexBottomRight = Color.Red;
            }
        }, frame =>
        {
            // Shifted by (4, -4), the shadow is mostly hidden behind the white glyphs; what is
            // counted is the fringe to the right and below.
            Assert.True(frame.Count(-220, -50, -20, 50, Reddish) > 40, "the opaque text casts its shadow");
            Assert.Equal(0, frame.Count(20, -50, 220, 50, c => !Backdropish(c))); // the faded one shows neither text nor shadow
        }),

        ["title preset"] = (canvas =>
        {
            // The label stays inactive until the preset is chosen, so the text first becomes
            // active with its style already set.
            var text = Label<TextPlus>(canvas, "HH", 20, activate: false);
            text.LocalizationTextHandler.UseLocalization = true;
            text.LocalizationTextHandler.TextStyle_ = TextStyle.SystemTitle;
            text.SceneObject.SetActive(true);
        }, frame =>
        {
            var (bottom, top) = frame.Rows(-150, 150, -60, 60, c => !Backdropish(c));
            Assert.True(frame.Count(-150, top - 3, 150, top + 1, c => White(c)) > 10, "white at the top");
            // Wants a mid-bright pixel with more blue than red: (190, 200, 210) passes, pure white
            // fails the limit of 215 and the backdrop fails the minimum of 150.
            Assert.True(frame.Count(-150, bottom, 150, bottom + 3, c => c.R < 215 && c.R > 150 && c.B > c.R + 12) > 10, "bluish grey at the bottom");
        }),

        ["outline and shadow presets"] = (canvas =>
        {
            // Both presets are in place before activation, as in the title scene.
            var text = Label<TextPlus>(canvas, "HH", 80, activate: false);
            text.LocalizationOutlineHandler.UseLocalization = true;
            text.LocalizationOutlineHandler.TextStyle_ = TextOutLineStyle.myshHeavyOutLine;
            text.LocalizationShadowHandler.UseLocalization = true;
            text.LocalizationShadowHandler.TextStyle_ = TextShadowStyle.myshHeavyShadow;
            text.SceneObject.SetActive(true);
        }, frame =>
        {
            // The limit of 15 keeps the backdrop, at 40, out of the count, so the dark pixels can
            // come only from the outline and the shadow.
            int dark = frame.Count(-150, -60, 150, 60, c => c.R < 15 && c.G < 15 && c.B < 15);
            Assert.True(dark > 200, $"{dark} outline and shadow pixels");
            Assert.True(frame.Count(-150, -60, 150, 60, White) > 200);
        }),

        ["circle outline"] = (canvas =>
        {
            // The square reaches 30 from the centre and the ring 8 further, to 38. The probe
            // therefore expects red at 34 and backdrop at 40.
            var image = UiScene.Rect(canvas, "Square", Vector2.Zero, new Vector2(60, 60)).SceneObject.AddComponent<Image>();
            var outline = image.SceneObject.AddComponent<CircleOutline>();
            outline.EffectDistance = new Vector2(8, 8);
            outline.EffectColor = Color.Red;
        }, frame =>
        {
            Assert.True(White(frame.At(0, 0)));
            Assert.True(Reddish(frame.At(34, 0)) && Reddish(frame.At(-34, 0)) && Reddish(frame.At(0, 34)) && Reddish(frame.At(0, -34)));
            Assert.True(Backdropish(frame.At(40, 0)));
        }),

        ["eight-way outline"] = (canvas =>
        {
            // The edge moves from 30 to 36, so 33 lies inside the ring and 38 outside. The points
            // (33, 33) and (-33, -33) check that the corners are filled as well as the sides.
            var image = UiScene.Rect(canvas, "Square", Vector2.Zero, new Vector2(60, 60)).SceneObject.AddComponent<Image>();
            var outline = image.SceneObject.AddComponent<Outline8>();
            outline.EffectDistance = new Vector2(6, 6);
            outline.EffectColor = Color.Red;
        }, frame =>
        {
            Assert.True(White(frame.At(0, 0)));
            Assert.True(Reddish(frame.At(33, 33)) && Reddish(frame.At(-33, -33)) && Reddish(frame.At(33, 0)) && Reddish(frame.At(0, -33)));
            Assert.True(Backdropish(frame.At(38, 0)));
        }),

        ["hollow-out mask with its target inside"] = (canvas => Masked(canvas, new Vector2(0, 0)), frame =>
        {
            // The hole covers -50..50 by -25..25 and the mask -200..200 by -150..150. So (0, 60)
            // is above the hole but on the mask, and -210 is past the mask, where the green sheet
            // shows.
            Assert.True(Greenish(frame.At(0, 0)), "the hole shows what lies under it");
            Assert.True(Bluish(frame.At(-100, 0)) && Bluish(frame.At(0, 60)), "the mask covers the rest");
            Assert.True(Greenish(frame.At(-210, 0)), "nothing is drawn outside the mask");
        }),

        ["hollow-out mask with its target sticking out"] = (canvas => Masked(canvas, new Vector2(180, 0)), frame =>
        {
            // The target spans 130 to 230 but the mask ends at 200, so the hole is 130 to 200. A
            // strip drawn from the target's right edge back to the mask's edge would have a width
            // of -30 and paint 200 to 230 blue; the points at x 215 catch that.
            Assert.True(Greenish(frame.At(170, 0)), "the part of the target inside the mask is open");
            Assert.True(Bluish(frame.At(120, 0)) && Bluish(frame.At(180, 40)));
            Assert.True(Greenish(frame.At(215, 0)) && Greenish(frame.At(215, 60)), "the frame does not fold out past the mask's edge");
        }),
    };

    /// <summary>
    /// Builds the same look by either outline method, so both scenes can share ProbeOutline.
    /// </summary>
    private static void Outlined(Canvas canvas, bool shader)
    {
        var effect = Label(canvas, "HI", 80).SceneObject.AddComponent<TextEffect>();
        effect.SetGradientType(GradientType.OneColor);
        effect.SetOutLineColor(new Color(1, 1, 0));
        effect.SetOutLineWidth(3);
        effect.SetEnableOutline(true);
        if (shader) effect.SetShaderOutLine(true);
    }

    /// <summary>
    /// Checks a yellow ring around white glyphs by pixel counts, then by the leftmost ink in row y
    /// = 0. That works because Label centres the text on the screen.
    /// </summary>
    private static void ProbeOutline(Frame frame)
    {
        int yellow = frame.Count(-150, -80, 150, 80, Yellow);
        int white = frame.Count(-150, -80, 150, 80, White);
        Assert.True(yellow > 150, $"{yellow} outline pixels");
        Assert.True(white > 300, $"{white} fill pixels");
        // Every fill pixel row has outline on both sides: scan the middle row of the text.
        int left = Enumerable.Range(-150, 300).First(x => !Backdropish(frame.At(x, 0)));
        // The first ink pixel may be a blend of ring and backdrop, so the one after it may satisfy
        // the check instead.
        Assert.True(Yellow(frame.At(left, 0)) || Yellow(frame.At(left + 1, 0)), $"the first ink at x {left} is outline: {frame.At(left, 0)}");
    }

    /// <summary>
    /// The green sheet is created before the mask and is expected beneath it. The target is a bare
    /// rectangle without an image, so what appears in the hole is the sheet.
    /// </summary>
    private static void Masked(Canvas canvas, Vector2 targetPosition)
    {
        UiScene.Rect(canvas, "Under", Vector2.Zero, new Vector2(640, 360)).SceneObject.AddComponent<Image>().Color = Color.Green;
        var mask = UiScene.Rect(canvas, "Mask", Vector2.Zero, new Vector2(400, 300)).SceneObject.AddComponent<HollowOutMask>();
        mask.Color = Color.Blue;
        mask.SetTarget(UiScene.Rect(canvas, "Target", targetPosition, new Vector2(100, 50)));
    }

    private static Text Label(Canvas canvas, string content, int size) => Label<Text>(canvas, content, size);

    /// <summary>
    /// Puts a centred text in a 400 x 120 box around the screen centre. The active state is set
    /// before the component is added, so with activate false the text is created on an inactive
    /// object and the caller must activate it.
    /// </summary>
    private static T Label<T>(Canvas canvas, string content, int size, bool activate = true) where T : Text, new()
    {
        var rect = UiScene.Rect(canvas, "Label", Vector2.Zero, new Vector2(400, 120));
        rect.SceneObject.SetActive(activate);
        var text = rect.SceneObject.AddComponent<T>();
        // Fails at once with a clear message when the font cannot be loaded, instead of leaving
        // the probes to report missing pixels.
        text.Font = PackagedFonts.Load("Fonts/msyh") ?? throw new InvalidOperationException("the tests need the installed fonts");
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.TextValue = content;
        return text;
    }
}
