/*
 * Reads particle systems and animators from JSON templates and checks the components that come
 * out. Load packs a template, a controller, a clip and an image into an in-memory bundle; a test
 * then loads the template, asks Check for problems, instantiates it and inspects or runs the
 * result. The valid Effect text covers the accepted ways to write a value, while the theories feed
 * in broken, extreme or dangling input. Time moves only through the fixture's frames of 0.02 s or
 * a direct Simulate call.
 */
using System.Numerics;
using System.Text;
using Engine.Tests.Assets;
using scenelib;

namespace Engine.Tests.Particles;

/// <summary>Templates that describe a particle effect and an animator, read from a bundle that also holds the controller and its clip.</summary>
public sealed class ParticleTemplateTests : IDisposable
{
    /// <summary>
    /// Supplies the frames and the captured log. xUnit creates a new instance of the class for each
    /// test case, so each gets its own fixture and disposes it afterwards.
    /// </summary>
    private readonly AssetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Mixes the notations a value may take: a bare number is a constant, a pair is a random range,
    /// an object sets the curve's or gradient's own fields. The bursts and colour keys are listed
    /// out of time order on purpose, because the assertions expect them sorted. "Space" names the
    /// child object at the end.
    /// </summary>
    private const string Effect = """
        { "format": 1, "root": { "name": "Effect", "components": [
            { "type": "ParticleSystem", "fields": {
                "main": { "duration": 1.5, "loop": false, "startDelay": 0.25, "startLifetime": [0.5, 1], "startSpeed": 3,
                          "startSize": { "mode": "Curve", "curveMultiplier": 2, "curveMax": [ { "time": 0, "value": 1 }, { "time": 1, "value": 3, "inTangent": 2, "outTangent": 2 } ] },
                          "startRotation": { "constant": 45 }, "startColor": "#FF800080", "gravityModifier": 0.5,
                          "simulationSpace": "Custom", "customSimulationSpace": { "object": "Space" },
                          "simulationSpeed": 2, "playOnAwake": false, "maxParticles": 40 },
                "emission": { "rateOverTime": 0, "bursts": [ { "time": 0.5, "count": 4 }, { "time": 0, "count": 12 } ] },
                "shape": { "shapeType": "Circle", "radius": 0.5, "angle": 10 },
                "velocityOverLifetime": { "enabled": true, "y": [1, 2], "speedModifier": 3 },
                "colorOverLifetime": { "enabled": true, "color": { "gradient": { "mode": "Fixed",
                    "colorKeys": [ { "color": "#00FF00", "time": 1 }, { "color": [1, 0, 0], "time": 0 } ],
                    "alphaKeys": [ { "alpha": 1, "time": 0 }, { "alpha": 0, "time": 1 } ] } } },
                "sizeOverLifetime": { "enabled": true, "size": { "mode": "TwoConstants", "constantMin": 0.5, "constantMax": 1.5 } },
                "collision": { "enabled": true, "lifetimeLoss": 1, "radiusScale": 2 },
                "texture": { "asset": "dot" }, "randomSeed": 7 } },
            { "type": "Animator", "fields": { "controller": { "asset": "pulse" }, "speed": 2 } } ],
          "children": [ { "name": "Space" } ] } }
        """;

    /// <summary>
    /// Refers to its clip by name; the clip must be in the same bundle for the controller to load.
    /// </summary>
    private const string Pulse = """
        { "layers": [ { "name": "Base", "defaultState": "pulse", "states": [ { "name": "pulse", "clip": "grow" } ] } ] }
        """;

    /// <summary>
    /// Moves x from 0 to 10 in one second, so the distance covered tells how much clip time has
    /// passed.
    /// </summary>
    private const string Grow = """{ "length": 1, "tracks": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 10]] } ] }""";

    /// <summary>
    /// Stores the template under the name "Effect" whatever its root object is called, so tests
    /// with other JSON still load "Effect". The controller text can be swapped to break its clip
    /// reference while the clip itself stays in the bundle.
    /// </summary>
    private AssetBundle Load(string template, string controller = Pulse) =>
        AssetBundle.LoadFromMemory(new TestBundle("fx.bytes")
            .Add("Effect", AssetKind.Template, "Effect.template.json", Encoding.UTF8.GetBytes(template))
            .Add("pulse", AssetKind.AnimatorController, "pulse.controller.json", Encoding.UTF8.GetBytes(controller))
            .Add("grow", AssetKind.Animation, "grow.anim.json", Encoding.UTF8.GetBytes(Grow))
            .Add("dot", AssetKind.Image, "dot.png", TestBundle.Png(2, 2))
            .Build())!;

    [Fact]
    public void A_template_describes_every_module_of_an_effect_and_names_its_animator_controller()
    {
        var bundle = Load(Effect);
        var template = bundle.LoadAsset<SceneTemplate>("Effect")!;
        // An empty list means that each field in the JSON was recognised and accepted.
        Assert.Empty(template.Check());
        var root = template.Instantiate();
        var ps = root.GetComponent<ParticleSystem>()!;

        var main = ps.Main;
        Assert.Equal((1.5f, false, 0.25f, 0.5f, 2f, false, 40), (main.Duration, main.Loop, main.StartDelay, main.GravityModifier, main.SimulationSpeed, main.PlayOnAwake, main.MaxParticles));
        Assert.Equal((MinMaxCurveMode.TwoConstants, 0.5f, 1f), (main.StartLifetime.Mode, main.StartLifetime.ConstantMin, main.StartLifetime.ConstantMax));
        // A constant ignores both the time and the random factor.
        Assert.Equal(3f, main.StartSpeed.Evaluate(0.7f, 0.1f));
        // The curve runs from 1 to 3 and is multiplied by 2, hence 2 at the start and 6 at the
        // end.
        Assert.Equal(2f, main.StartSize.Evaluate(0f), 4);
        Assert.Equal(6f, main.StartSize.Evaluate(1f), 4);
        Assert.Equal(45f, main.StartRotation.Evaluate(0f));
        // In "#FF800080" the last pair is alpha; hex 80 is 128 of 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), main.StartColor.Evaluate(0f));
        Assert.Same(root.Transform.Find("Space"), main.CustomSimulationSpace);
        Assert.Equal(ParticleSystemSimulationSpace.Custom, main.SimulationSpace);

        // The template lists the burst at 0.5 s first; the module holds them in time order.
        Assert.Equal([new ParticleBurst(0f, 12), new ParticleBurst(0.5f, 4)], ps.Emission.Bursts);
        Assert.Equal(0f, ps.Emission.RateOverTime.Evaluate(0f));
        Assert.Equal((ParticleSystemShapeType.Circle, 0.5f, 10f), (ps.Shape.ShapeType, ps.Shape.Radius, ps.Shape.Angle));
        var velocity = ps.VelocityOverLifetime;
        // A random factor of 0.5 lands midway between 1 and 2. X is absent from the template and
        // keeps its default of 0.
        Assert.Equal((true, 1.5f, 0f, 3f), (velocity.Enabled, velocity.Y.Evaluate(0f, 0.5f), velocity.X.Evaluate(0f), velocity.SpeedModifier));
        var fade = ps.ColorOverLifetime;
        Assert.True(fade.Enabled);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), fade.Color.Evaluate(0f)); // keys sorted by time
        Assert.Equal(new Color(0f, 1f, 0f, 0f), fade.Color.Evaluate(0.5f)); // fixed: the next key holds
        Assert.Equal((true, 1f), (ps.SizeOverLifetime.Enabled, ps.SizeOverLifetime.Size.Evaluate(0f, 0.5f)));
        Assert.Equal((true, 1f, 2f), (ps.Collision.Enabled, ps.Collision.LifetimeLoss, ps.Collision.RadiusScale));
        // Same instance, not an equal one: the component and a direct load share the bundle's
        // texture.
        Assert.Same(bundle.LoadAsset<Texture2D>("dot"), ps.Texture);

        var animator = root.GetComponent<Animator>()!;
        Assert.Same(bundle.LoadAsset<AnimatorController>("pulse"), animator.Controller);
        Assert.Equal(2f, animator.Speed);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("pulse"));
        // One frame runs before the baseline is read, so the difference below covers exactly five
        // frames: 5 x 0.02 s x speed 2 = 0.2 s of clip, or 2 units.
        _f.Frames(1);
        float before = root.Transform.LocalPosition.X;
        _f.Frames(5); // 0.1 s at twice the speed: a fifth of the clip
        Assert.Equal(before + 2f, root.Transform.LocalPosition.X, 3);

        ps.Play();
        _f.Frames(1);
        Assert.Equal(0, ps.ParticleCount); // the start delay holds the first burst back
        // The delay runs in simulation time: eight frames at double speed make 0.32 s, past the
        // 0.25 s delay, although only 0.16 s have gone by. The burst of 4 is due 0.5 s after the
        // delay and is still to come, so the count is 12.
        _f.Frames(7);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Modules_of_each_instance_are_its_own()
    {
        var template = Load(Effect).LoadAsset<SceneTemplate>("Effect")!;
        var first = template.Instantiate().GetComponent<ParticleSystem>()!;
        var second = template.Instantiate().GetComponent<ParticleSystem>()!;
        // A change to one instance must not reach its sibling, nor a clone made from that sibling,
        // so modules have to be copied and not shared with the template.
        first.Main.MaxParticles = 3;
        Assert.Equal(40, second.Main.MaxParticles);
        Assert.Equal(40, Object.Instantiate(second).Main.MaxParticles);
    }

    /// <summary>
    /// Each row pairs a bad field with a part of the expected message, which names the path down to
    /// the faulty value. 1e39 is beyond the range of a float, so it is refused as not finite;
    /// 2147483647 fits an int but exceeds the particle limit's own maximum.
    /// </summary>
    [Theory]
    [InlineData("""{ "main": { "duratoin": 2 } }""", "field \"main\" of ParticleSystem on \"(root)\" was not set: MainModule has no field \"duratoin\"")]
    [InlineData("""{ "main": { "loop": false, "duration": -1 } }""", "field \"main\" of ParticleSystem on \"(root)\" was not set: duration: A duration is a positive number of seconds.")]
    [InlineData("""{ "main": { "startSize": "big" } }""", "startSize: expected a number, [min, max] or an object of the curve's fields")]
    [InlineData("""{ "main": { "startSize": [1, 2, 3] } }""", "startSize: expected 2 numbers")]
    [InlineData("""{ "main": { "startColor": { "colour": "#FFFFFF" } } }""", "startColor: MinMaxGradient has no field \"colour\"")]
    [InlineData("""{ "emission": { "bursts": [ { "time": -1, "count": 3 } ] } }""", "bursts: A burst needs a time of 0 or more")]
    [InlineData("""{ "shape": { "shapeType": "Cube" } }""", "shapeType: \"Cube\" is no ParticleSystemShapeType")]
    [InlineData("""{ "sizeOverLifetime": { "size": { "mode": "Curve", "curveMax": { "time": 0 } } } }""", "size: curveMax: expected an array")]
    [InlineData("""{ "main": { "maxParticles": 2147483647 } }""", "maxParticles: The particle limit is a whole number from 0 to 100000.")]
    [InlineData("""{ "main": { "startDelay": -1e39 } }""", "startDelay: A start delay is a finite number of seconds.")]
    [InlineData("""{ "emission": { "rateOverTime": 1e39 } }""", "rateOverTime: A rate is a finite number of particles per second.")]
    [InlineData("""{ "emission": { "rateOverTime": { "mode": "Curve", "curveMultiplier": 1e39, "curveMax": [ { "time": 0, "value": 1 } ] } } }""", "rateOverTime: A rate is a finite")]
    [InlineData("""{ "particleCount": 3 }""", "ParticleSystem on \"(root)\" has no field \"particleCount\"")]
    [InlineData("""{ "_count": 3 }""", "ParticleSystem on \"(root)\" has no field \"_count\"")]
    public void A_particle_field_that_does_not_fit_is_reported_and_leaves_the_module_as_it_was(string fields, string problem)
    {
        // With two dollar signs only double braces interpolate, so the JSON's single braces stay
        // literal.
        var json = $$"""{ "format": 1, "root": { "name": "Bad", "components": [ { "type": "ParticleSystem", "fields": {{fields}} } ] } }""";
        var template = Load(json).LoadAsset<SceneTemplate>("Effect")!;
        var problems = template.Check();
        Assert.True(problems.Any(p => p.Contains(problem, StringComparison.Ordinal)), string.Join("\n", problems));
        // A bad field does not stop instantiation; the component keeps its defaults. Modules are
        // set whole or not at all: in the row with "loop": false before a duration of -1, Loop
        // must still be true.
        var ps = template.Instantiate().GetComponent<ParticleSystem>()!;
        Assert.Equal((5f, true, 1000), (ps.Main.Duration, ps.Main.Loop, ps.Main.MaxParticles));
        Assert.Empty(ps.Emission.Bursts);
        Assert.Equal(ParticleSystemShapeType.Cone, ps.Shape.ShapeType);
    }

    /// <summary>Numbers a frame cannot work through one by one: the system still stops at its limit within the frame.</summary>
    [Theory]
    [InlineData("""{ "main": { "duration": 1e-30, "maxParticles": 20 }, "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 1 } ] } }""", 0f, 20)]
    [InlineData("""{ "main": { "duration": 0.001, "maxParticles": 30 }, "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 2147483647 } ] } }""", 0f, 30)]
    [InlineData("""{ "main": { "maxParticles": 40 }, "emission": { "rateOverTime": 1e12 } }""", 0f, 40)]
    [InlineData("""{ "main": { "maxParticles": 25, "startLifetime": 1e30 } }""", 1e30f, 25)]
    [InlineData("""{ "main": { "duration": 2, "startDelay": 0.5, "startLifetime": 1e30 }, "emission": { "rateOverTime": 0, "bursts": [ { "time": 0, "count": 2 } ] } }""", 9f, 10)]
    public void An_effect_that_asks_more_than_a_frame_can_do_stops_at_its_limit(string fields, float simulate, int count)
    {
        // In the first row one 0.02 s frame spans about 2e28 loops of the effect, and in the third
        // the rate asks for 2e10 particles a frame, so the work has to be bounded by the limit and
        // not by loops or particles requested. The last row stays below its limit: 9 s less the
        // 0.5 s delay leave 8.5 s, in which loops begin at 0, 2, 4, 6 and 8, and five bursts of 2
        // make 10.
        var json = $$"""{ "format": 1, "root": { "name": "Heavy", "components": [ { "type": "ParticleSystem", "fields": {{fields}} } ] } }""";
        var template = Load(json).LoadAsset<SceneTemplate>("Effect")!;
        Assert.Empty(template.Check());
        var ps = template.Instantiate().GetComponent<ParticleSystem>()!;
        _f.Frames(2);
        // Zero marks the rows for which the two frames are enough.
        if (simulate > 0f) ps.Simulate(simulate);
        Assert.Equal(count, ps.ParticleCount);
        // Time includes the start delay and wraps with the loop, so it stays within one cycle
        // however far the simulation ran; for the last row that is 0.5 to 2.5.
        Assert.InRange(ps.Time, ps.Main.StartDelay, ps.Main.StartDelay + ps.Main.Duration);
    }

    [Fact]
    public void Particles_a_rate_makes_beyond_the_limit_are_dropped_not_owed_to_later_frames()
    {
        var json = """{ "format": 1, "root": { "name": "Flood", "components": [ { "type": "ParticleSystem", "fields": { "main": { "maxParticles": 50 }, "emission": { "rateOverTime": 1e12 } } } ] } }""";
        var ps = Load(json).LoadAsset<SceneTemplate>("Effect")!.Instantiate().GetComponent<ParticleSystem>()!;
        _f.Frames(2);
        Assert.Equal(50, ps.ParticleCount);
        // With the rate at 0 and the particles cleared, anything that appears in the next frame
        // could only be surplus carried over from the earlier ones.
        ps.Emission.RateOverTime = 0f;
        ps.Clear();
        _f.Frames(1);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The name has to match an animation clip: two of these names exist in the bundle but belong
    /// to assets of another kind.
    /// </summary>
    [Theory]
    [InlineData("shrink")] // not in the bundle
    [InlineData("pulse")] // the controller itself
    [InlineData("Effect")] // a template
    public void A_controller_naming_a_clip_its_bundle_lacks_does_not_load_and_the_animator_stays_without_one(string clip)
    {
        // Only the controller's reference changes; the template still asks for "pulse".
        var bundle = Load(Effect, Pulse.Replace("\"grow\"", $"\"{clip}\""));
        // A failed load gives null and an error in the log, not an exception.
        Assert.Null(bundle.LoadAsset<AnimatorController>("pulse"));
        Assert.True(_f.Log.Contains($"state \"pulse\" names the unknown clip \"{clip}\"", LogLevel.Error), string.Join(" | ", _f.Log.Lines));
        // The failure stays local: the template loads and instantiates, Check reports the field,
        // and the Animator is created without a controller.
        var template = bundle.LoadAsset<SceneTemplate>("Effect")!;
        Assert.Contains(template.Check(), p => p.Contains("field \"controller\" of Animator on \"(root)\" was not set", StringComparison.Ordinal));
        Assert.Null(template.Instantiate().GetComponent<Animator>()!.Controller);
    }
}
