/*
 * Checks the Animator's state machine: parsing a controller from JSON, moving between states by
 * parameter, trigger, exit time or direct Play, and refusing bad documents with a reason. Make
 * parses one shared controller and attaches it to a new object, and the TweenFixture then advances
 * time. The tests compare the state info with the x position that the clips produce, so both the
 * logic and the sampled output are covered.
 */
using System.Text;
using scenelib;
using Engine.Tests.Tweening;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The end positions 1, 10 and -10 differ so that x also tells which clip is being applied.
    /// Only idle loops.
    /// </summary>
    private static readonly AnimationClip Idle = AnimationTests.MoveX("idle", 1f, 1f, loop: true);
    private static readonly AnimationClip Run = AnimationTests.MoveX("run", 0.5f, 10f);
    private static readonly AnimationClip Jump = AnimationTests.MoveX("jump", 0.5f, -10f);

    /// <summary>
    /// The three ways out of a state are all here: idle leaves on a parameter, run leaves by exit
    /// time with a blend and no condition, and jump can be entered from any state but has no
    /// transition of its own. The numbers in the tests depend on these speeds, thresholds and
    /// durations.
    /// </summary>
    private const string Json = """
    {
      "parameters": [ { "name": "speed", "type": "Float" }, { "name": "jump", "type": "Trigger" }, { "name": "grounded", "type": "Bool", "default": 1 } ],
      "layers": [ {
        "name": "Base",
        "defaultState": "idle",
        "states": [
          { "name": "idle", "clip": "idle", "transitions": [ { "to": "run", "conditions": [ { "mode": "Greater", "parameter": "speed", "threshold": 0.1 } ] } ] },
          { "name": "run", "clip": "run", "transitions": [ { "to": "idle", "hasExitTime": true, "exitTime": 1, "duration": 0.2, "conditions": [] } ] },
          { "name": "jump", "clip": "jump", "speed": 2 }
        ],
        "anyState": [ { "to": "jump", "conditions": [ { "mode": "If", "parameter": "jump" } ] } ]
      } ]
    }
    """;

    private static Animator Make(out Transform t)
    {
        // The callback resolves clip names and answers null for an unknown one, which the parser
        // reports as an error. A failed parse throws with its reason, so a mistake in the JSON is
        // not mistaken for an animator fault.
        var controller = AnimatorController.Parse("hero", Encoding.UTF8.GetBytes(Json), n => n switch { "idle" => Idle, "run" => Run, "jump" => Jump, _ => null }, out var reason)
            ?? throw new InvalidOperationException(reason);
        var so = new SceneObject("hero");
        t = so.Transform;
        var animator = so.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Normalised_time_counts_loops_and_is_not_clamped_at_one()
    {
        var f = new TweenFixture();
        var animator = Make(out var t);
        // Idle lasts 1 s and loops, so 2.5 s give a normalised time of 2.5, whose whole part
        // counts finished loops; the pose comes from the fraction, x = 0.5.
        f.Seconds(2.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("idle"));
        Assert.True(info.IsName("Base.idle"));
        Assert.Equal(Animator.StringToHash("idle"), info.ShortNameHash);
        Assert.Equal(2.5f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, t.LocalPosition.X, 3);
        Assert.True(info.Loop);
    }

    [Fact]
    public void Parameters_drive_transitions_and_exit_times_blend_back()
    {
        var f = new TweenFixture();
        var animator = Make(out var t);
        f.Seconds(0.1f);
        animator.SetFloat("speed", 1f);
        f.Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
        // Reset before run ends; otherwise idle's condition would still hold and send the animator
        // back to run.
        animator.SetFloat("speed", 0f);
        // Run lasts 0.5 s, so this passes its exit time and lands inside the blend. During a blend
        // the current state is still run and the next one is idle.
        f.Seconds(0.5f);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("idle"));
        var run = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(run.NormalizedTime > 1f);
        f.Seconds(0.3f);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_trigger_fires_one_transition_from_any_state_and_is_used_up()
    {
        var f = new TweenFixture();
        var animator = Make(out var t);
        animator.SetTrigger("jump");
        // A trigger reads as true until a transition uses it up.
        Assert.True(animator.GetBool("jump"));
        f.Frames(2);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Assert.False(animator.GetBool("jump"));
        // At speed 2 the 0.5 s clip is over in 0.25 s. It does not loop, so x holds at -10 while
        // normalised time goes on beyond 1.
        f.Seconds(0.5f);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Assert.True(info.NormalizedTime > 1f, $"{info.NormalizedTime}");
        Assert.Equal(-10f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void Play_jumps_by_name_or_hash_and_unknown_names_are_reported()
    {
        var f = new TweenFixture();
        var animator = Make(out _);
        // No frame is run in this test, so the state change has to be visible straight after Play.
        animator.Play("run", 0, 0.5f);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.Play(Animator.StringToHash("jump"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("jump"));
        // An unknown state or parameter name logs a warning and does not throw.
        animator.Play("fly");
        animator.SetFloat("altitude", 3f);
        Assert.True(f.Engine.Log.Contains("fly", LogLevel.Warning));
        Assert.True(f.Engine.Log.Contains("altitude", LogLevel.Warning));
        Assert.True(animator.GetBool("grounded"));
        Assert.Equal(Animator.StringToHash("idle"), Animator.StringToHash("idle"));
        Assert.NotEqual(Animator.StringToHash("idle"), Animator.StringToHash("Idle"));
    }

    [Theory]
    [InlineData("""{"layers":[]}""", "no layers")]
    [InlineData("""{"layers":[{"name":"L","defaultState":"a","states":[{"name":"a","transitions":[{"to":"b","conditions":[]}]}]}]}""", "unknown state \"b\"")]
    [InlineData("""{"layers":[{"name":"L","defaultState":"a","states":[{"name":"a","clip":"nope"}]}]}""", "unknown clip \"nope\"")]
    [InlineData("""{"layers":[{"name":"L","defaultState":"a","states":[{"name":"a","transitions":[{"to":"a","conditions":[{"mode":"If","parameter":"p"}]}]}]}]}""", "unknown parameter \"p\"")]
    [InlineData("{", "not valid JSON")]
    public void Bad_controller_documents_are_refused_with_a_reason(string json, string expected)
    {
        // The clip lookup answers null for every name, so a document fails on clips only if it
        // names one.
        Assert.Null(AnimatorController.Parse("bad", Encoding.UTF8.GetBytes(json), _ => null, out var reason));
        Assert.Contains(expected, reason);
    }
}
