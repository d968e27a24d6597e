/*
 * Checks single tweens: start values, delays, loops, control calls, callbacks, value kinds and
 * refused settings. Each test creates a TweenFixture first, which resets the world and spends the
 * zero-length first frame, so later times are whole steps of 0.02 s. Most tweens work on captured
 * locals through a getter and a setter, and linear easing makes the expected value a plain share
 * of the time. A finished tween is killed unless auto-kill is switched off.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening;

namespace Engine.Tests.Tweening;

public class TweenerTests
{
    [Fact]
    public void Open_scale_grows_past_one_with_out_back_then_settles_and_is_killed()
    {
        var f = new TweenFixture();
        var child = new SceneObject("panel").Transform;
        // Z starts at 0 and X at 0.7, so the two axes show that each one eases from its own start:
        // halfway X is 0.7 + 0.3 * 1.0877, about 1.026, and Z is 1.0877.
        child.LocalScale = new Vector3(0.7f, 0.7f, 0f);
        var tween = child.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack);

        f.Seconds(0.1f);
        Assert.Equal(0.7f + 0.3f * 1.0876975f, child.LocalScale.X, 4);
        Assert.Equal(1.0876975f, child.LocalScale.Z, 4);

        f.Seconds(0.1f);
        Assert.Equal(Vector3.One, child.LocalScale);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        var f = new TweenFixture();
        float value = 0f;
        bool started = false;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).OnStart(() => started = true);

        f.Seconds(0.04f);
        Assert.Equal(0f, value);
        Assert.False(started);
        // Changed while the delay is still running, so the tween must start from 4 and not from
        // the 0 it was created with.
        value = 4f;
        // 0.2 s in total, less the delay of 0.1 s, is half of the duration: 4 + 6 * 0.5 = 7.
        f.Seconds(0.16f);
        Assert.True(started);
        Assert.Equal(4f, tween.StartValue);
        Assert.Equal(4f + 6f * 0.5f, value, 4);
    }

    /// <summary>
    /// At 0.12 s the second loop is 0.2 done: Restart gives 0.2, Yoyo 1 - 0.2 and Incremental 1 +
    /// 0.2. Three is an odd number of loops, so Yoyo ends on a forward one, at 1.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopSamples => new()
    {
        // 0 -> 1 linearly in 0.1 s, three loops; sampled 0.12 s in and after the end.
        { LoopType.Restart, 0.12f, 0.2f },
        { LoopType.Yoyo, 0.12f, 0.8f },
        { LoopType.Incremental, 0.12f, 1.2f },
        { LoopType.Restart, 0.4f, 1f },
        { LoopType.Yoyo, 0.4f, 1f },
        { LoopType.Incremental, 0.4f, 3f },
    };

    [Theory]
    [MemberData(nameof(LoopSamples))]
    public void Loops_restart_return_or_carry_on(LoopType type, float at, float expected)
    {
        var f = new TweenFixture();
        float value = 0f;
        int steps = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(3, type).OnStepComplete(() => steps++);
        f.Seconds(at);
        Assert.Equal(expected, value, 4);
        // Only one loop is finished at 0.12 s; at 0.4 s, past the 0.3 s total, all three are, and
        // no more are counted.
        Assert.Equal(at >= 0.3f ? 3 : 1, steps);
        Assert.Equal(at >= 0.3f, tween.IsComplete);
    }

    [Fact]
    public void Endless_yoyo_keeps_going_until_completed_at_the_end_of_its_loop()
    {
        var f = new TweenFixture();
        float value = 0f;
        int completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // Ten full loops are an even number, so the eleventh runs forward and is 0.4 done.
        f.Seconds(1.04f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.4f, value, 3);
        // With endless loops this call is the only way here to complete, and it must still run the
        // callback once.
        tween.Complete();
        Assert.Equal(1, completed);
        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void Pause_play_complete_and_kill_control_the_timeline()
    {
        var f = new TweenFixture();
        float value = 0f;
        int completed = 0, killed = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        f.Seconds(0.2f);
        tween.Pause();
        // Paused time does not count: after 0.6 s of frames only 0.4 s of the tween have been
        // played.
        f.Seconds(0.2f);
        Assert.Equal(0.2f, value, 4);
        Assert.False(tween.IsPlaying);
        tween.Play();
        f.Seconds(0.2f);
        Assert.Equal(0.4f, value, 4);

        tween.Complete();
        Assert.Equal(1f, value);
        Assert.Equal(1, completed);
        // Completing also kills, as auto-kill is on, so both callbacks have run.
        Assert.Equal(1, killed);
        // Calls on a tween that is already killed must do nothing; the unchanged counters show it.
        tween.Complete();
        tween.Kill();
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);

        float other = 0f;
        var stopped = Tweens.To(() => other, v => other = v, 1f, 1f).OnComplete(() => completed++);
        f.Seconds(0.1f);
        stopped.Kill();
        // Runs well past the tween's length, so a kill that only delayed the end would be noticed.
        f.Seconds(2f);
        Assert.True(other < 1f);
        Assert.Equal(1, completed);
        var finished = Tweens.To(() => other, v => other = v, 5f, 1f).OnComplete(() => completed++);
        // Kill with complete set jumps to the end value and runs OnComplete at once, though no
        // frame has passed since the tween was made.
        finished.Kill(complete: true);
        Assert.Equal(5f, other);
        Assert.Equal(2, completed);
    }

    [Fact]
    public void Without_auto_kill_a_completed_tween_can_restart()
    {
        var f = new TweenFixture();
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetAutoKill(false);
        f.Seconds(0.2f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsKilled);
        // Restart writes the start value back at once, before the next frame; 0.04 s of 0.1 s then
        // gives 0.4.
        tween.Restart();
        Assert.Equal(0f, value);
        f.Seconds(0.04f);
        Assert.Equal(0.4f, value, 4);
    }

    [Fact]
    public void A_destroyed_target_kills_its_tween_without_completing_it()
    {
        var f = new TweenFixture();
        var obj = new SceneObject("moving");
        var t = obj.Transform;
        bool completed = false;
        var tween = t.LocalMoveTo(new Vector3(10, 0, 0), 0.2f).OnComplete(() => completed = true);
        f.Seconds(0.06f);
        // The tween is under way when its target goes. It has to end quietly: no completion
        // callback, no logged error, and nothing left in the active count.
        Object.Destroy(obj);
        f.Seconds(0.3f);
        Assert.True(tween.IsKilled);
        Assert.False(completed);
        Assert.Empty(f.Engine.Log.Lines);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_real_time_tweens_do_not()
    {
        var f = new TweenFixture();
        Time.TimeScale = 0.5f;
        float scaled = 0f, real = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) makes the tween follow real time, so 0.4 s of frames move it by 0.4,
        // while the one above sees only half of that.
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        f.Seconds(0.4f);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.4f, real, 4);
    }

    [Fact]
    public void Getter_setter_tweens_cover_each_value_kind()
    {
        var f = new TweenFixture();
        // All of these run for 1 s and are read at 0.5 s, so each should stand halfway between its
        // start and its end.
        int i = 0; long l = 0; uint u = 10; ulong ul = 0; double d = 0; string s = "";
        Vector2 v2 = default; Vector4 v4 = default; Color c = Color.Black; Rect r = default; Quaternion q = Quaternion.Identity;
        Tweens.To(() => i, x => i = x, 10, 1f).SetEase(Ease.Linear);
        Tweens.To(() => l, x => l = x, 10_000_000_000L, 1f).SetEase(Ease.Linear);
        // Runs downward, so the difference is negative although the type is unsigned; it must not
        // wrap round.
        Tweens.To(() => u, x => u = x, 0u, 1f).SetEase(Ease.Linear);
        Tweens.To(() => ul, x => ul = x, 100UL, 1f).SetEase(Ease.Linear);
        Tweens.To(() => d, x => d = x, 2.0, 1f).SetEase(Ease.Linear);
        Tweens.To(() => s, x => s = x, "hello", 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, x => v2 = x, new Vector2(2, 4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v4, x => v4 = x, new Vector4(4), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => r, x => r = x, new Rect(2, 2, 10, 20), 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, x => q = x, Angles.ToQuaternion(new Vector3(0, 0, 90)), 1f).SetEase(Ease.Linear);
        var padding = new RectOffset(0, 10, 20, 30);
        Tweens.To(() => padding, x => padding = x, new RectOffset(10, 10, 0, 31), 1f).SetEase(Ease.Linear);
        f.Seconds(0.5f);
        Assert.Equal(5, i);
        // Progress is not exact at this scale, so 5,000,000,000 is allowed an error of 10,000, or
        // 2 parts in a million.
        Assert.InRange(l, 4_999_990_000L, 5_000_010_000L);
        Assert.Equal(5u, u);
        Assert.Equal(50UL, ul);
        Assert.Equal(1.0, d, 4);
        // Half of five letters is 2.5, for which three are expected.
        Assert.Equal("hel", s);
        Assert.True(Vector2.Distance(new Vector2(1, 2), v2) < 1e-4f, $"{v2}");
        Assert.True(Vector4.Distance(new Vector4(2), v4) < 1e-4f, $"{v4}");
        Assert.Equal(0.5f, c.G, 4);
        Assert.Equal(5f, r.Width, 4);
        Assert.Equal(10f, r.Height, 4);
        Assert.Equal(45f, Angles.ToEuler(q).Z, 2);
        // Left climbs from 0 to 10, Right keeps its 10, and Top falls from 20 to 0.
        Assert.Equal((5, 10, 10), (padding.Left, padding.Right, padding.Top));
    }

    [Fact]
    public void Number_tween_reports_each_step_and_relative_ends_add_to_the_start()
    {
        var f = new TweenFixture();
        var seen = new List<float>();
        // This form takes its start value directly and has no getter. 2 s are 100 frames with one
        // call each, and the first reports 0.02 / 2 = 0.01, so the start itself is not reported.
        Tweens.To(v => seen.Add(v), 0f, 1f, 2f).SetEase(Ease.Linear);
        float x = 3f;
        // Relative means that 2 is added to the start of 3, giving 5 instead of 2.
        Tweens.To(() => x, v => x = v, 2f, 0.1f).SetRelative();
        f.Seconds(2f);
        Assert.Equal(100, seen.Count);
        Assert.Equal(0.01f, seen[0], 4);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First < p.Second));
        Assert.Equal(5f, x);
    }

    [Fact]
    public void Animation_curve_drives_the_ease()
    {
        var f = new TweenFixture();
        float value = 0f;
        // The keys span 0 to 2 while the tween lasts 1 s, so progress is stretched to the length
        // of the curve. Half the time reads the curve at 1, its midpoint of 0.5, giving 5; reading
        // it at 0.5 would give about 1.56.
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(new AnimationCurve(new CurveKey(0, 0, 0, 0), new CurveKey(2, 1, 0, 0)));
        f.Seconds(0.5f);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_its_tween_killed()
    {
        var f = new TweenFixture();
        var tween = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        float other = 0f;
        // Created after the throwing one, it must still be updated in the same frames and reach
        // its end.
        Tweens.To(() => other, v => other = v, 1f, 0.1f).SetEase(Ease.Linear);
        f.Seconds(0.2f);
        Assert.True(tween.IsKilled);
        // Exactly one entry in 10 frames shows that the setter was not called again after it
        // threw.
        Assert.Single(f.Engine.Log.Lines, e => e.Message.Contains("boom"));
        Assert.Equal(1f, other);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        // Only the reset of the world is wanted, as no frames are advanced here.
        _ = new TweenFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.To(() => 0f, _ => { }, 1f, -1f));
        var tween = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetDelay(float.NaN));
        // -1 stands for endless loops, so -2 is the first negative count to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLoops(-2));
        // Custom has no equation of its own; a curve has to be passed to SetEase instead.
        Assert.Throws<ArgumentException>(() => tween.SetEase(Ease.Custom));
    }
}
