/*
 * Exercises the particle, legacy animation and animator helpers against real engine components in
 * a freshly reset world. The particle tests read back the gradient and speed that a helper wrote.
 * The animation tests share one short clip that moves x, so the position shows which moment of the
 * clip was sampled. Time moves only when a test runs fixture frames or advances the animator
 * itself, which keeps the results repeatable.
 */
using System.Text;
using Framework.Utils;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class ParticleAnimationHelperTests
{
    private readonly SceneFixture _scene = new();

    private static readonly Color Red = Color.Red, Green = Color.Green, Blue = Color.Blue, White = Color.White;

    /// <summary>
    /// Arguments come as value and time pairs, colours first and then alphas. The two-colour helper
    /// still takes four alpha keys: 0 at 0, 1 at 0.2, 1 at 0.8 and 0 at 1.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, GradientColorKey[], GradientAlphaKey[]> LifetimeColours => new()
    {
        { "two colours", ps => ps.SetParticleColorLifeTime(Red, 0f, Blue, 1f, 0f, 0f, 1f, 0.2f, 1f, 0.8f, 0f, 1f),
            [new(Red, 0f), new(Blue, 1f)], [new(0f, 0f), new(1f, 0.2f), new(1f, 0.8f), new(0f, 1f)] },
        { "four colours", ps => ps.SetParticle4ColorLifeTime(Red, 0f, Green, 0.3f, Blue, 0.6f, White, 1f, 1f, 0f, 0.5f, 0.4f, 0.25f, 0.7f, 0f, 1f),
            [new(Red, 0f), new(Green, 0.3f), new(Blue, 0.6f), new(White, 1f)], [new(1f, 0f), new(0.5f, 0.4f), new(0.25f, 0.7f), new(0f, 1f)] },
    };

    [Theory]
    [MemberData(nameof(LifetimeColours))]
    public void Lifetime_colour_helpers_set_the_keys_in_argument_order(string _, Action<ParticleSystem> set, GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        var system = new SceneObject("sparks").AddComponent<ParticleSystem>();
        set(system);
        var gradient = system.ColorOverLifetime.Color.Gradient!;
        Assert.Equal(colors, gradient.ColorKeys);
        Assert.Equal(alphas, gradient.AlphaKeys);
    }

    [Fact]
    public void SetParticleSpeed_sets_the_simulation_speed_and_the_engine_refuses_a_negative_one()
    {
        var system = new SceneObject("sparks").AddComponent<ParticleSystem>();
        system.SetParticleSpeed(2.5f);
        Assert.Equal(2.5f, system.Main.SimulationSpeed);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.SetParticleSpeed(-1f));
    }

    /// <summary>
    /// The clip lasts 0.5 s and takes x from 0 to 10, so x = 10 means the end was sampled and x = 0
    /// the start.
    /// </summary>
    private static AnimationClip MoveX(string name) =>
        new(name, 0.5f, 30f, false, [new AnimationTrack("", "localPosition.x", [new Keyframe(0, 0), new Keyframe(0.5f, 10)])]);

    /// <summary>
    /// Only a speed below zero starts at the clip's end, 0.5 s; zero counts as forward and starts
    /// at 0.
    /// </summary>
    public static TheoryData<float, float, float> Speeds => new()
    {
        // speed, state time right after the call, x position right after it
        { -1f, 0.5f, 10f },
        { 2f, 0f, 0f },
        { 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void PlayingChangeSpeed_starts_at_the_end_for_a_negative_speed(float speed, float time, float x)
    {
        var animation = new SceneObject("door").AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(MoveX("open"), "open");
        var state = animation["open"]!;
        // A time in the middle of the clip matches neither expected start, so the test fails if
        // the call leaves the old time in place.
        state.Time = 0.25f;

        animation.PlayingChangeSpeed(speed, "open");

        Assert.True(state.Enabled);
        Assert.Equal(speed, state.Speed);
        Assert.Equal(time, state.Time);
        // No frame has run yet, so the helper itself must apply the sampled pose and not wait for
        // the next update. The last argument compares to three decimals.
        Assert.Equal(x, animation.Transform.LocalPosition.X, 3);
        Assert.Throws<ArgumentException>(() => animation.PlayingChangeSpeed(1f, "missing"));
    }

    [Fact]
    public void PlayingChangeSpeed_backwards_moves_towards_the_start()
    {
        var animation = new SceneObject("door").AddComponent<Animation>();
        animation.PlayAutomatically = false;
        animation.AddClip(MoveX("open"), "open");
        animation.PlayingChangeSpeed(-1f, "open");
        // Five steps of the 0.02 s clock cover at most about 0.1 s of the 0.5 s clip, so x must
        // have left 10 without reaching 0.
        for (int i = 0; i < 5; i++) _scene.Frame();
        Assert.InRange(animation.Transform.LocalPosition.X, 0.1f, 9.9f);
    }

    /// <summary>
    /// The open state has no way out and rests at its end, while close starts blending into open
    /// once it has played through. That difference separates the last animator case from the
    /// second.
    /// </summary>
    private const string Controller = """
    {
      "layers": [ {
        "name": "Base",
        "defaultState": "open",
        "states": [
          { "name": "open", "clip": "open" },
          { "name": "close", "clip": "close", "transitions": [ { "to": "open", "hasExitTime": true, "exitTime": 1, "duration": 0.2, "conditions": [] } ] }
        ]
      } ]
    }
    """;

    /// <summary>
    /// With 0.5 s clips, 0.1 s is under way and 0.6 s is past the end. A state that is blending out
    /// counts as neither playing nor finished, and so does one that is not current.
    /// </summary>
    public static TheoryData<string, string, float, string, bool, bool> AnimatorCases => new()
    {
        // case, state played, seconds advanced, state asked about, playing, finished
        { "under way", "open", 0.1f, "open", true, false },
        { "past its end", "open", 0.6f, "open", false, true },
        { "another state asked about", "open", 0.1f, "close", false, false },
        { "another state asked about after its end", "open", 0.6f, "close", false, false },
        { "past its end but blending out", "close", 0.6f, "close", false, false },
    };

    [Theory]
    [MemberData(nameof(AnimatorCases))]
    public void Animator_queries_look_at_layer_0_by_name_and_by_hash(string _, string played, float seconds, string asked, bool playing, bool finished)
    {
        var clips = new Dictionary<string, AnimationClip> { ["open"] = MoveX("open"), ["close"] = MoveX("close") };
        // Clips are looked up by name through the callback; a controller that fails to parse comes
        // back null, and the reason becomes the exception text.
        var controller = AnimatorController.Parse("door", Encoding.UTF8.GetBytes(Controller), n => clips.GetValueOrDefault(n), out var reason)
            ?? throw new InvalidOperationException(reason);
        var animator = new SceneObject("door").AddComponent<Animator>();
        animator.Controller = controller;
        animator.Play(played);
        animator.Advance(seconds);

        Assert.Equal(playing, animator.IsPlaying(asked));
        Assert.Equal(playing, animator.IsPlaying(Animator.StringToHash(asked)));
        Assert.Equal(finished, animator.IsPlayFinished(asked));
        Assert.Equal(finished, animator.IsPlayFinished(Animator.StringToHash(asked)));
    }
}
