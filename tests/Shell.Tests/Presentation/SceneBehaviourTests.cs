/*
 * Runs small scene components in a headless host and checks what they leave on the scene after a
 * known number of frames. A test resets the world through a new host, adds components to scene
 * objects, calls Step to run their start and per-frame code, then reads fields and transforms. The
 * world, the random generator, the log sinks and the current culture are shared by the process or
 * thread, so the class sits in a collection whose tests do not run side by side, and sinks and
 * culture are put back in finally blocks. Two tests build components from JSON templates through
 * an asset bundle in a temporary folder.
 */
using System.Numerics;
using scenelib;
using scenelib.Hosting;
using scenelib.UI;

namespace Shell.Tests.Presentation;

/// <summary>The small scene components: screen-ratio adapters, the particle mover, the firework, the spinner and the frame-rate label.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class SceneBehaviourTests
{
    /// <summary>
    /// The world is reset before the host is made, so scene objects left by an earlier test cannot
    /// be found or stepped by this one. Call it before creating any scene object.
    /// </summary>
    private static HeadlessHost Host(int width = 400, int height = 300)
    {
        World.Reset();
        return new HeadlessHost(width, height);
    }

    [Theory]
    [InlineData(2400, 1080, 1f)] // 2.22: match the height
    [InlineData(1920, 1080, 0.5f)] // 1.78: the designer's value stands
    [InlineData(1024, 768, 0f)] // 1.33: match the width
    public void RatioRelated_matches_the_base_canvas_by_the_screen_aspect(int width, int height, float match)
    {
        var host = Host(width, height);
        var scaler = new SceneObject("BaseCanvas").AddComponent<CanvasScaler>();
        // The starting value 0.5 differs from both 0 and 1, so the 1920 x 1080 case proves the
        // adapter left the value alone and the other two prove it wrote one.
        scaler.MatchWidthOrHeight = 0.5f;
        new SceneObject("adapter").AddComponent<RatioRelated>();
        host.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// The screen is 2400 x 1080, an aspect for which the adapter has to write to the canvas, but
    /// no object named BaseCanvas exists here. The failure must reach the log with the missing name
    /// in quotes.
    /// </summary>
    [Fact]
    public void RatioRelated_without_a_base_canvas_fails_its_start_and_the_frame_goes_on()
    {
        var host = Host(2400, 1080);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            new SceneObject("adapter").AddComponent<RatioRelated>();
            // Two frames are run so that the second follows the failed start; an exception
            // escaping from Step would fail the test here.
            host.Step(2);
            Assert.True(log.Contains("\"BaseCanvas\""));
        }
        finally { Log.RemoveSink(log); }
    }

    /// <summary>
    /// The second case expects a factor of 0.46182266 / 0.56214315, about 0.8215, so the effect's
    /// scale of 2 becomes about 1.643. The first case keeps 2.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f, 1f)] // 0.5625: match the height, effects unchanged
    [InlineData(1125, 2436, 0f, 0.46182266f / 0.56214315f)] // 0.4618: match the width, effects shrunk
    public void Portrait_adapters_match_and_scale_particle_effects_by_the_aspect(int width, int height, float match, float factor)
    {
        var host = Host(width, height);
        var root = new SceneObject("root");
        var scaler = root.AddComponent<CanvasScaler>();
        root.AddComponent<Adaption>();
        var effect = new SceneObject("effect");
        // The effect gets its parent, its scale and its particle system before UIParticleScale is
        // added to the root. The template test below finds scaleDatas filled before any frame has
        // run, so an effect attached later could be missed.
        effect.Transform.SetParent(root.Transform, false);
        effect.Transform.LocalScale = new Vector3(2, 2, 2);
        effect.AddComponent<ParticleSystem>();
        effect.SetActive(false); // inactive effects are collected too
        root.AddComponent<UIParticleScale>();
        host.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(2 * factor, effect.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// Builds an effect that does nothing by itself: no play on awake, no emission over time and no
    /// start speed, then a cleared stop. The particles in a test are therefore those it emits, and
    /// they move by what the test or ParMove gives them. With a null holder the effect stays at the
    /// root. ParMove is added after the particle system, which it looks up and sizes its array from
    /// when it wakes.
    /// </summary>
    private static (ParticleSystem System, ParMove Mover, RectTransform Target) Mover(SceneObject? holder = null)
    {
        var target = new SceneObject("target").AddComponent<RectTransform>();
        var effect = new SceneObject("effect");
        if (holder != null) effect.Transform.SetParent(holder.Transform, false);
        var system = effect.AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Emission.RateOverTime = 0;
        system.Main.StartSpeed = 0;
        system.Stop(clear: true);
        return (system, effect.AddComponent<ParMove>(), target);
    }

    /// <summary>
    /// Follows smoothTime from 12 down. It loses 0.2 a frame while it is high and comes to rest
    /// just under 10, and the pull on the particles is proportional to it.
    /// </summary>
    [Fact]
    public void ParMove_pulls_particles_to_the_target_faster_while_smoothTime_is_high()
    {
        var host = Host();
        var (system, mover, target) = Mover();
        mover.smoothTime = 12;
        mover.Play(target);
        // Play makes the target the custom simulation space and collision plane 0. Particle
        // positions are from then on relative to the target, so an X of 1000 below is the distance
        // still to travel.
        Assert.Same(target, system.Main.CustomSimulationSpace);
        Assert.Equal(ParticleSystemSimulationSpace.Custom, system.Main.SimulationSpace);
        Assert.Same(target, system.Collision.GetPlane(0));
        Assert.True(system.IsPlaying);
        host.Step(); // 12 to 11.8
        system.Emit(1);
        // GetParticles fills this array and SetParticles writes it back; changing the array alone
        // would not move the particle in the system.
        var p = new Particle[1];
        system.GetParticles(p);
        p[0].Position = new Vector3(1000, 0, 0);
        system.SetParticles(p, 1);
        host.Step();
        // The expected step is 11.6 / 60 * 82.5 = 15.95 units, which leaves the particle at about
        // 984.05. Using 11.8 would give 16.225, so the check also fixes that smoothTime drops
        // before the move.
        system.GetParticles(p);
        // 11.6 after this frame's drop, times 1/60 s, times 82.5 units.
        Assert.Equal(1000 - 11.6f / 60 * 82.5f, p[0].Position.X, 2);
        // From 11.6 it takes eight or nine drops of 0.2 to fall below 10, depending on float
        // rounding, so twenty frames are enough. The accepted range of 9.7 to 10 allows for either
        // result.
        host.Step(20);
        Assert.True(mover.smoothTime < 10 && mover.smoothTime > 9.7f, $"smoothTime {mover.smoothTime}");
        // Five more frames must leave the value exactly equal, which shows that the drop has
        // stopped and is not merely slower.
        float settled = mover.smoothTime;
        host.Step(5);
        Assert.Equal(settled, mover.smoothTime);
    }

    /// <summary>
    /// SetTarget already points the simulation space at the target. Play with null then clears the
    /// mover's own target but neither starts the system nor undoes that simulation space.
    /// </summary>
    [Fact]
    public void ParMove_Play_with_no_target_clears_it_and_leaves_the_system_alone()
    {
        Host();
        var (system, mover, target) = Mover();
        mover.SetTarget(target);
        mover.Play(null);
        Assert.Null(mover.target);
        Assert.False(system.IsPlaying);
        Assert.Same(target, system.Main.CustomSimulationSpace);
    }

    /// <summary>
    /// Compares three parents for the same collision: a holder with no added component, a panel
    /// that also carries a CanvasGroup, and none. The effect goes in each case, the bare holder
    /// goes with it, and the panel stays because it has a use of its own.
    /// </summary>
    [Fact]
    public void A_collision_ends_the_effect_and_takes_only_a_bare_holder_with_it()
    {
        var host = Host();
        var holder = new SceneObject("holder");
        var (held, _, target) = Mover(holder);
        var panel = new SceneObject("panel");
        panel.AddComponent<CanvasGroup>();
        var (onPanel, _, _) = Mover(panel);
        var (atRoot, _, _) = Mover();
        foreach (var system in new[] { held, onPanel, atRoot })
        {
            system.Collision.Enabled = true;
            system.Collision.SetPlane(0, target);
            system.Emit(1);
            var p = new Particle[1];
            system.GetParticles(p);
            // The particle starts 5 units above the plane and falls at 60 units a second, which is
            // 1 unit a frame. It reaches the plane after about five frames, well inside the thirty
            // stepped below.
            p[0].Position = new Vector3(0, 5, 0);
            p[0].Velocity = new Vector3(0, -60, 0);
            system.SetParticles(p, 1);
            system.Play();
        }
        host.Step(30);
        Assert.False(holder.IsAlive);
        Assert.False(onPanel.SceneObject.IsAlive);
        Assert.True(panel.IsAlive);
        Assert.False(atRoot.SceneObject.IsAlive);
    }

    /// <summary>
    /// Checks the order, spacing and placing of one round of five objects, then that a new round
    /// begins.
    /// </summary>
    [Fact]
    public void FireWork_hides_all_and_shows_them_0_4_seconds_apart_rotated_at_random_places()
    {
        var host = Host();
        // The fixed seed makes the starting offset and the places the same in every run.
        GlobalRandom.InitState(7);
        var show = new SceneObject("show").AddComponent<FireWork>();
        var fire = Enumerable.Range(0, 5).Select(i => new SceneObject("fire" + i)).ToList();
        // The list is filled before the first step, because the component's start is what hides
        // its entries.
        show.fire.AddRange(fire);
        host.Step(); // start: hidden, the first shown at once (after a zero wait)
        var order = new List<int>();
        var shownAt = new List<int>();
        // The state is read before each step, so frame 1 sees what the start did. 150 frames are
        // 2.5 seconds, longer than the 1.6 seconds between the first and fifth showing and shorter
        // than the 2.7 seconds to the next round.
        for (int frame = 1; frame <= 150; frame++)
        {
            for (int i = 0; i < fire.Count; i++)
                if (fire[i].ActiveSelf && !order.Contains(i)) { order.Add(i); shownAt.Add(frame); }
            host.Step();
        }
        // The component keeps its random starting index in this field. With an offset of 2 the
        // expected order is 2, 3, 4, 0, 1.
        int offset = show.random;
        Assert.InRange(offset, 0, 4);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => (i + offset) % 5), order.Take(5));
        var gaps = shownAt.Zip(shownAt.Skip(1), (a, b) => b - a).Take(4);
        Assert.All(gaps, g => Assert.InRange(g, 23, 25)); // 0.4 s at 60 frames a second
        Assert.All(fire, f =>
        {
            // Places are whole numbers, X from -300 to 299 and Y from -200 to 499; the rounding
            // check below confirms this for X.
            Assert.InRange(f.Transform.LocalPosition.X, -300, 299);
            Assert.InRange(f.Transform.LocalPosition.Y, -200, 499);
            Assert.Equal(MathF.Round(f.Transform.LocalPosition.X), f.Transform.LocalPosition.X);
        });
        // The next round, 2.7 s after the first, hides them all again.
        host.Step(15);
        // 166 frames have run by now and the new round is due after about 162. It is enough that
        // some object is hidden, since a round shows its first one at once.
        Assert.Contains(fire, f => !f.ActiveSelf);
    }

    [Fact]
    public void Rotate_turns_100_degrees_a_second_about_the_vertical_and_stays_within_a_turn()
    {
        var host = Host();
        var spinner = new SceneObject("spinner").AddComponent<Rotate>();
        host.Step(61); // start, then 60 frames of 1/60 s
        Assert.Equal(100, spinner.angle.Y, 1);
        // A frame adds 100 / 60, about 1.67 degrees, so 359 becomes 360.67 and must come back as
        // about 0.67. The transform is then compared with the field, to show that it follows the
        // wrapped angle.
        spinner.angle.Y = 359;
        host.Step();
        Assert.InRange(spinner.angle.Y, 0, 1);
        Assert.Equal(spinner.angle.Y, spinner.Transform.EulerAngles.Y, 1);
    }

    /// <summary>
    /// Uses its own host because the test has to control time through a fake clock. The reading
    /// stays 0 until at least 0.01 seconds have gathered: after two advances of 0.004 the sum is
    /// 0.008, and the third takes it to 0.012.
    /// </summary>
    [Fact]
    public void The_frame_rate_is_measured_over_a_hundredth_of_a_second_and_shown_with_one_decimal()
    {
        var clock = new FakeClock();
        World.Reset();
        var host = new HeadlessHost(400, 300, clock);
        var fps = new SceneObject("fps").AddComponent<NewBehaviourScript>();
        // The target rate is already set when the component has been added, before any frame has
        // run.
        Assert.Equal(60, Application.TargetFrameRate);
        host.Step();
        clock.Advance(0.004); host.Step();
        clock.Advance(0.004); host.Step();
        Assert.Equal(0, fps.m_FPS);
        clock.Advance(0.004); host.Step(); // 4 frames, the starting one included, over 0.012 s
        Assert.Equal(333.3, fps.m_FPS, 1);
        // German formatting would write 333,3 with a comma, so the label must not follow the
        // current culture. The old culture is restored even if the assertion fails, because it
        // belongs to the thread and later tests could inherit it.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("FPS: 333.3", fps.Label);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The test calls ZoomStep itself after each host step, so that the moved touches have been
    /// taken in by the input first.
    /// </summary>
    [Fact]
    public void PinchZoom_scales_by_the_spread_since_the_pinch_began_within_its_bounds()
    {
        var host = Host();
        var pinch = new SceneObject("pinch").AddComponent<RectTransform>().SceneObject.AddComponent<PinchZoom>();
        Assert.Same(pinch.Transform, pinch.rectTransform);
        host.Input.TouchDown(0, new Vector2(100, 100)); host.Input.TouchDown(1, new Vector2(200, 100)); host.Step();
        pinch.ZoomStep(); // the pinch begins: 100 apart
        // The fingers are now 140 apart, 40 more than at the start. The next move makes them 300
        // apart, 200 more than at the start rather than 160 more than the last step.
        host.Input.TouchMove(1, new Vector2(240, 100)); host.Step();
        pinch.ZoomStep();
        Assert.Equal(0.6f, pinch.scale, 4);
        host.Input.TouchMove(1, new Vector2(400, 100)); host.Step();
        pinch.ZoomStep();
        Assert.Equal(0.17f, pinch.scale, 4);
        // With a zoomFactor of 0 the fingers can close to 50 apart and the scale keeps its last
        // value.
        pinch.zoomFactor = 0;
        host.Input.TouchMove(1, new Vector2(150, 100)); host.Step();
        pinch.ZoomStep();
        Assert.Equal(0.17f, pinch.scale, 4);
    }

    [Fact]
    public void Templates_set_the_designer_fields_and_build_the_components_without_behaviour()
    {
        var host = Host();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var folder = Directory.CreateTempSubdirectory("behaviours-");
        // Declared outside the try so that the finally block can unload it if an assertion fails,
        // and skip it if loading never happened.
        AssetBundle? bundle = null;
        try
        {
            // The values given to PinchZoom all differ from the defaults read from a fresh
            // component below, so a field the template failed to set would show up. Of the star
            // references, star1 names its component, star4 does not, and star2 is absent.
            const string json = """
                { "format": 1, "root": { "name": "Board", "components": [
                    { "type": "RectTransform" },
                    { "type": "PinchZoom", "fields": { "zoomSpeedPinch": 0.002, "zoomSpeedMouseScrollWheel": 0.1, "zoomMin": 0.2, "zoomMax": 2, "type": 3 } },
                    { "type": "PEDestoryTimed" }, { "type": "TestCompression" },
                    { "type": "Test", "fields": { "star1": { "object": "Star", "component": "Image" }, "star4": { "object": "Star" } } } ],
                  "children": [ { "name": "Star", "components": [ { "type": "RectTransform" }, { "type": "Image" } ] } ] } }
                """;
            var path = Scripting.BundleFiles.Write(Path.Combine(folder.FullName, "board.bytes"), "test/board.bytes", AssetKind.Template,
                new Dictionary<string, string> { ["Board"] = json });
            bundle = AssetBundle.LoadFromFile(path)!;
            var template = bundle.LoadAsset<SceneTemplate>("Board")!;
            // Check must report no problem before the template is instantiated, so that a wrong
            // type or field name fails here and not as a missing value later.
            Assert.Empty(template.Check());
            var board = template.Instantiate();
            var pinch = board.GetComponent<PinchZoom>()!;
            Assert.Equal((0.002f, 0.1f, 0.2f, 2f, 3), (pinch.zoomSpeedPinch, pinch.zoomSpeedMouseScrollWheel, pinch.zoomMin, pinch.zoomMax, pinch.type));
            var fresh = new SceneObject("fresh").AddComponent<RectTransform>().SceneObject.AddComponent<PinchZoom>();
            Assert.Equal((0.001f, 0.05f, 0.1f, 1f, 1), (fresh.zoomSpeedPinch, fresh.zoomSpeedMouseScrollWheel, fresh.zoomMin, fresh.zoomMax, fresh.type));
            // Looks at the list of fields a template may set on ParMove: its field named a must be
            // offered with the type Animator.
            Assert.Contains(TemplateComponentTypes.Fields(typeof(ParMove)), f => f.Key == "a" && f.Value == typeof(Animator));
            Assert.NotNull(board.GetComponent<PEDestoryTimed>());
            Assert.NotNull(board.GetComponent<TestCompression>());
            var test = board.GetComponent<Test>()!;
            var star = board.Transform.Find("Star")!.SceneObject.GetComponent<Image>();
            Assert.Same(star, test.star1);
            // The reference without a component name still resolves to the Image on Star, the same
            // object as star1, while the field left out of the template stays null.
            Assert.Same(star, test.star4);
            Assert.Null(test.star2);
            // Lines logged while loading and instantiating are dropped, so the empty Info line
            // asserted below must come from the first frame.
            log.Clear();
            host.Step();
            Assert.Contains(log.Lines, l => l == (LogLevel.Info, ""));
        }
        finally
        {
            // The bundle is unloaded before its folder is deleted, as it was loaded from a file in
            // there.
            bundle?.Unload(true);
            Log.RemoveSink(log);
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Follows one effect from its template to its end: the references are wired on waking, the
    /// first frame scales it, Play emits the burst and pulls it in, and the collision destroys it
    /// with its holder.
    /// </summary>
    [Fact]
    public void A_template_effect_carries_its_particle_system_and_animator_to_ParMove_and_UIParticleScale()
    {
        var host = Host(1125, 2436); // 0.4618: effects shrink
        var folder = Directory.CreateTempSubdirectory("effect-");
        AssetBundle? bundle = null;
        try
        {
            // Emission over time and start speed are 0, so the twelve particles of the burst at
            // time 0 are the whole effect and the pull alone moves them. Holder has no component
            // of its own, which is what lets it be removed at the end.
            const string effect = """
                { "format": 1, "root": { "name": "Effects", "components": [ { "type": "UIParticleScale" } ],
                  "children": [ { "name": "Holder", "children": [ { "name": "Spark", "scale": [2, 2, 2], "components": [
                    { "type": "ParticleSystem", "fields": {
                        "main": { "maxParticles": 40, "startSpeed": 0, "startLifetime": 10, "playOnAwake": false },
                        "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 12 } ] },
                        "shape": { "shapeType": "Circle", "radius": 0.5 },
                        "collision": { "enabled": true, "lifetimeLoss": 1 } } },
                    { "type": "Animator", "fields": { "controller": { "asset": "twinkle" } } },
                    { "type": "ParMove", "fields": { "a": { "object": "Holder/Spark" }, "smoothTime": 2 } } ] } ] } ] } }
                """;
            const string twinkle = """{ "layers": [ { "defaultState": "on", "states": [ { "name": "on", "clip": "blink" } ] } ] }""";
            const string blink = """{ "length": 1, "loop": true, "tracks": [ { "property": "localPosition.z", "keys": [[0, 0], [1, 0]] } ] }""";
            // The three assets go into one bundle because they refer to each other by name: the
            // template asks for twinkle, and twinkle plays blink.
            var path = Scripting.BundleFiles.Write(Path.Combine(folder.FullName, "fx.bytes"), "test/fx.bytes",
                ("Effects", AssetKind.Template, effect), ("twinkle", AssetKind.AnimatorController, twinkle), ("blink", AssetKind.Animation, blink));
            bundle = AssetBundle.LoadFromFile(path)!;
            var template = bundle.LoadAsset<SceneTemplate>("Effects")!;
            Assert.Empty(template.Check());

            var root = template.Instantiate();
            var spark = root.Transform.Find("Holder/Spark")!.SceneObject;
            var system = spark.GetComponent<ParticleSystem>()!;
            var mover = spark.GetComponent<ParMove>()!;
            // These checks run before any step, so the links between mover, system, animator and
            // controller must be in place as soon as Instantiate returns.
            Assert.Same(system, mover.par);
            Assert.Equal(40, mover.arrPar.Length); // sized from the template's limit when the mover woke
            Assert.Same(spark.GetComponent<Animator>(), mover.a);
            Assert.Same(bundle.LoadAsset<AnimatorController>("twinkle"), mover.a!.Controller);
            // The recorded scale is the template's 2, taken before the first frame shrinks the
            // effect to about 1.643.
            var scale = Assert.Single(root.GetComponent<UIParticleScale>()!.scaleDatas);
            Assert.Equal((spark.Transform, new Vector3(2, 2, 2)), (scale.transform, scale.beginScale));

            host.Step();
            Assert.Equal(2 * 0.46182266f / 0.56214315f, spark.Transform.LocalScale.X, 4);
            Assert.True(system.IsStopped);

            var target = new SceneObject("target").AddComponent<RectTransform>();
            target.Position = new Vector3(100, 50, 0); // off the effect's plane: no particle touches the target's at once
            mover.Play(target);
            host.Step();
            Assert.Equal(12, system.ParticleCount);
            var particles = new Particle[12];
            system.GetParticles(particles);
            // Positions are relative to the target, so their length is the distance to it. One
            // frame must bring the farthest particle closer by 2 / 60 * 82.5 = 2.75 units;
            // smoothTime is 2, already under 10, so no drop enters the sum.
            float before = particles.Max(p => p.Position.Length());
            host.Step();
            system.GetParticles(particles);
            Assert.Equal(before - 2 / 60f * 82.5f, particles.Max(p => p.Position.Length()), 1);

            // The template's collision module ends the effect at the target's plane, and its bare holder goes with it.
            host.Step(60);
            // The target is about 112 units away, which takes some 41 frames at 2.75 units each,
            // so sixty frames are enough for the effect to arrive. The root survives because it is
            // not the effect's direct holder.
            Assert.Null(root.Transform.Find("Holder"));
            Assert.True(root.IsAlive);
        }
        finally
        {
            bundle?.Unload(true);
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The hole covers 150 to 250 across and 100 to 200 up. Without a rectangle the filter accepts
    /// the centre point; with one it answers false inside, so the hit is not taken there, and true
    /// outside, as at 260, ten units past the right edge.
    /// </summary>
    [Fact]
    public void The_hole_filter_lets_hits_inside_its_rectangle_pass_through()
    {
        var scene = new UiScene(400, 300);
        var hole = UiScene.Rect(scene.Canvas, "hole", Vector2.Zero, new(100, 100));
        scene.Frame();
        var filter = new ICanvasRaycastFilterTips();
        Assert.True(filter.IsRaycastLocationValid(new(200, 150), null));
        filter.SetRectTransform(hole);
        Assert.False(filter.IsRaycastLocationValid(new(200, 150), null));
        Assert.True(filter.IsRaycastLocationValid(new(10, 10), null));
        Assert.True(filter.IsRaycastLocationValid(new(260, 150), null));
    }
}
