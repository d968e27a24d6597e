/*
 * Renders small scenes in the real window and checks chosen pixels of the captured frame. Each
 * case hands Shoot a function that builds its scene under a canvas; Shoot attaches the renderers
 * to the shared host, steps it, captures a frame, saves it as a PNG and takes everything down
 * again. Pixel positions count from the middle of the window with y upwards, like the canvas
 * positions, and loose colour tests stand in for exact values.
 */
using System.Numerics;
using scenelib;
using scenelib.Rendering;
using scenelib.UI;
using ScriptBinding;
using ScriptRuntime;
using ScriptRuntime.Loading;
using Frame = Shell.Tests.Presentation.ScreenshotTableTests.Frame;

namespace Shell.Tests.Presentation;

/// <summary>The carousel, the recycling list part way through a scroll and the firework, drawn in the real window on a dark grey screen and checked by their pixels.</summary>
[Collection(WindowCollection.Name)]
public sealed class PresentationScreenshotTests(WindowFixture window)
{
    /// <summary>
    /// The value 40 per channel is repeated in Backdropish, so the two must change together.
    /// </summary>
    private static readonly Color Backdrop = new(40 / 255f, 40 / 255f, 40 / 255f);

    /// <summary>A case that needs a window: skipped, saying why, when there is no display.</summary>
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // An unset and an empty variable both skip the case.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "no X display: run the tests under xvfb-run -a";
        }
    }

    /// <summary>
    /// One channel above 150 and the others below 90 leaves room for blending, yet no pixel can
    /// pass as two of red, green and blue.
    /// </summary>
    private static bool Reddish(Color32 c) => c.R > 150 && c.G < 90 && c.B < 90;
    private static bool Greenish(Color32 c) => c.G > 150 && c.R < 90 && c.B < 90;
    private static bool Bluish(Color32 c) => c.B > 150 && c.R < 90 && c.G < 90;
    private static bool Backdropish(Color32 c) => Math.Abs(c.R - 40) < 8 && Math.Abs(c.G - 40) < 8 && Math.Abs(c.B - 40) < 8;
    private static bool Yellowish(Color32 c) => c.R > 150 && c.G > 150 && c.B < 100;

    /// <summary>Builds a scene under a canvas, runs <paramref name="frames"/> frames, saves the last as a PNG and returns its pixels.</summary>
    private Frame Shoot(string name, Action<Canvas> build, int frames, bool gui = false)
    {
        var host = window.Host;
        // Set before the root is created, so that the scene is built in the host's own world.
        World.Current = host.World;
        host.ClearColor = Backdrop;
        var ui = UIRenderer.Attach(host.Loop, host.Device);
        var effects = EffectsRenderer.Attach(host.Loop, host.Device);
        // Kept in a variable so that the same delegate can be taken off the draw stage afterwards.
        Action? guiPass = gui ? new GuiPass(host.Device).Run : null;
        if (guiPass != null) host.Loop.DrawStage.Add(guiPass);
        var root = new SceneObject(name);
        Frame? frame = null;
        var path = Path.Combine(ScreenshotTableTests.Folder, name + ".png");
        Directory.CreateDirectory(ScreenshotTableTests.Folder);
        // Runs inside the draw stage and passes its result out through the captured frame
        // variable.
        Action capture = () =>
        {
            frame = new Frame(host.Device.CaptureFrame(out var w, out var h), w, h);
            ScreenCapture.SavePng(host.Device, path);
        };
        try
        {
            build(root.AddComponent<Canvas>());
            host.Step(frames);
            // Added only now, behind the other drawing steps, so it captures what they drew. The
            // picture therefore comes from one step after the requested frames: 3 frames means the
            // fourth step.
            host.Loop.DrawStage.Add(capture);
            host.Step();
        }
        finally
        {
            // The window and its host are shared between cases, so the steps, renderers and
            // objects are removed even when the build throws.
            host.Loop.DrawStage.Remove(capture);
            if (guiPass != null) host.Loop.DrawStage.Remove(guiPass);
            effects.Detach();
            ui.Detach();
            scenelib.Object.DestroyImmediate(root);
        }
        Assert.True(File.Exists(path));
        return frame!;
    }

    private static RectTransform Rect(Component parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = UiScene.Rect(parent, name, position, size);
        // Without a colour the rectangle gets no image and stays an invisible container.
        if (color is { } c) rt.SceneObject.AddComponent<Image>().Color = c;
        return rt;
    }

    [WindowFact]
    public void The_carousel_shows_its_centre_cell_full_size_and_its_neighbours_shrunk()
    {
        // The carousel takes Lua functions as callbacks, hence a real VM. Shoot has destroyed the
        // carousel by the time the VM is disposed at the end of the method.
        using var loader = new ScriptFileLoader();
        using var vm = new LuaVm(loader);
        LuaBinder.Bind(vm);
        vm.Start();
        var frame = Shoot("carousel", canvas =>
        {
            var root = Rect(canvas, "carousel", Vector2.Zero, new(WindowFixture.Width, 200));
            var carousel = root.SceneObject.AddComponent<ScrollCell>();
            Color[] colours = [Color.Red, Color.Green, Color.Blue];
            for (int i = 0; i < 3; i++) Rect(root, "Cell" + (i + 1), Vector2.Zero, new(200, 150), colours[i]).SceneObject.AddComponent<Cell>();
            // Each call evaluates the chunk again, so the three callbacks get a handle each.
            LuaFunctionRef Nothing() => (LuaFunctionRef)vm.Evaluate("return function() end", "=test")!;
            carousel.StartMoveAni(0, WindowFixture.Width, 240, Nothing(), Nothing(), Nothing());
        }, frames: 3);
        // These two are static and outlive the scene, so they are set to fixed values for whatever
        // runs next.
        ScrollCell.screenWidth = 750;
        ScrollCell.normal_Distance = 450;
        // The centre cell is 200 x 150; the side ones at 240 are scaled to 0.45 + 0.55 x 80 / 320 = 0.5875 (117 x 88).
        Assert.True(Greenish(frame.At(0, 0)) && Greenish(frame.At(95, 70)) && Greenish(frame.At(-95, -70)));
        // Half of a side cell is about 59 x 44, so 55 across and 40 up is still inside, while 65
        // across or 50 up is backdrop.
        Assert.True(Reddish(frame.At(-240, 0)) && Reddish(frame.At(-240 + 55, 40)));
        Assert.True(Backdropish(frame.At(-240 + 65, 0)) && Backdropish(frame.At(-240, 50)));
        Assert.True(Bluish(frame.At(240, 0)) && Backdropish(frame.At(240 - 65, 0)));
    }

    [WindowFact]
    public void The_list_part_way_through_a_scroll_is_clipped_at_its_viewport()
    {
        var frame = Shoot("list-mid-scroll", canvas =>
        {
            var view = Rect(canvas, "view", Vector2.Zero, new(200, 300));
            var list = view.SceneObject.AddComponent<ScrollView>();
            var viewport = Rect(view, "Viewport", Vector2.Zero, Vector2.Zero);
            viewport.Stretch();
            viewport.SceneObject.AddComponent<RectMask>();
            var content = Rect(viewport, "Content", Vector2.Zero, Vector2.Zero);
            var item = Rect(content, "Item", Vector2.Zero, new(200, 30), Color.White);
            list.Content = content;
            list.Prefab = item;
            // Colours by index, so a recycled row that kept its old index would show the wrong
            // colour. The listener is attached before Initialized, so the first rows are coloured
            // too.
            list.OnItemRender.AddListener((index, t) => t.SceneObject.GetComponent<Image>()!.Color = index % 2 == 0 ? Color.Red : Color.Blue);
            list.Initialized(10_000, Vector2.Zero, null);
            list.StartRoutine(ScrollLater(content));
        }, frames: 4);
        // Scrolled by 1,245: the viewport (y 150 down to -150) starts 15 units into item 41 (blue), then item 42 (red).
        Assert.True(Bluish(frame.At(0, 145)) && Bluish(frame.At(-95, 137)));
        Assert.True(Reddish(frame.At(0, 130)) && Reddish(frame.At(0, 106)));
        Assert.True(Bluish(frame.At(0, 100)));
        // Each point lies 5 units outside the 200 x 300 viewport, where unclipped rows would show.
        Assert.True(Backdropish(frame.At(0, 155)) && Backdropish(frame.At(0, -155)) && Backdropish(frame.At(105, 0)));
        Assert.True(Reddish(frame.At(0, -145)) || Bluish(frame.At(0, -145)));
    }

    /// <summary>
    /// The two yields put the jump in a later frame than the list's set-up, so rows already on show
    /// must be recycled. Enough of the frames remain for the list to catch up before the capture.
    /// </summary>
    private static System.Collections.IEnumerator ScrollLater(RectTransform content)
    {
        yield return null;
        yield return null;
        content.AnchoredPosition = new Vector2(0, 1245);
    }

    [WindowFact]
    public void The_firework_shows_its_bursts_one_after_another()
    {
        // The fixed seed, with one seed per particle system, makes places and particles repeat
        // from run to run.
        GlobalRandom.InitState(3);
        FireWork? show = null;
        var frame = Shoot("fireworks", canvas =>
        {
            show = canvas.SceneObject.AddComponent<FireWork>();
            for (int i = 0; i < 5; i++)
            {
                var fire = new SceneObject("fire" + i);
                fire.Transform.SetParent(canvas.Transform, false);
                var system = fire.AddComponent<ParticleSystem>();
                system.RandomSeed = i;
                system.Main.StartColor = new MinMaxGradient(Color.Yellow);
                system.Main.StartSize = 12f;
                system.Main.StartSpeed = 60f;
                system.Main.StartLifetime = 2f;
                system.Emission.RateOverTime = 150;
                system.Shape.ShapeType = ParticleSystemShapeType.Sphere;
                // Hidden from the start, so that a burst becomes active only when the show turns
                // it on.
                fire.SetActive(false);
                show.fire.Add(fire);
            }
        }, frames: 60);
        // One second in: the first three of the round are shown (at 0, 0.4 and 0.8 s), the other two still hidden.
        Assert.Equal(3, show!.fire.Count(f => f.ActiveSelf));
        Assert.True(frame.Count(-320, -180, 320, 180, Yellowish) > 300, "the bursts are drawn");
        foreach (var shown in show.fire.Where(f => f.ActiveSelf))
        {
            var p = shown.Transform.LocalPosition;
            // A burst may be placed as high as y 499, so those too near or beyond the edge of the
            // picture are not sampled.
            if (p.Y < 170 && p.X > -310 && p.X < 310) Assert.True(Yellowish(frame.At((int)p.X, (int)p.Y)), $"a burst at {p}");
        }
    }

    [WindowFact]
    public void The_frame_rate_label_is_red_at_the_top_middle()
    {
        // The label is drawn by the GUI pass, which Shoot adds only on request.
        var frame = Shoot("frame-rate", canvas => canvas.SceneObject.AddComponent<NewBehaviourScript>(), frames: 3, gui: true);
        int half = WindowFixture.Width / 2, top = WindowFixture.Height / 2;
        // The label's box: from the middle of the screen 300 wide, from 50 pixels below the top edge down.
        Assert.True(frame.Count(0, top - 50 - 60, half, top - 50, Reddish) > 50, "red text in the box");
        Assert.Equal(0, frame.Count(-half, -top, 0, top, Reddish));
        Assert.Equal(0, frame.Count(0, top - 49, half, top, Reddish));
    }
}
