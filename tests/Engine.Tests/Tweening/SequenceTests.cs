/*
 * Checks how sequences place tweens and callbacks on one timeline, play and loop them, and take
 * over control of them. Each test creates a TweenFixture for a fresh world, builds a sequence by
 * chained calls, and advances frames of 0.02 s. Values live in captured locals that the tweens
 * read and write, so a tween's start depends on what ran before it.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_tweens_run_one_after_another_and_read_their_start_when_reached()
    {
        var f = new TweenFixture();
        float x = 0f;
        var log = new List<string>();
        // Both tweens use the same x. The second must start from the 10 left by the first: at 0.3
        // s it is halfway to 20, so 15, whereas a start read at creation would give 10.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add($"between {x}"))
            .Append(Tweens.To(() => x, v => x = v, 20f, 0.2f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .OnComplete(() => log.Add("sequence"));
        // The callback takes no time, so only the two tweens of 0.2 s count.
        Assert.Equal(0.4f, seq.Duration, 5);

        f.Seconds(0.1f);
        Assert.Equal(5f, x, 4);
        f.Seconds(0.2f);
        Assert.Equal(15f, x, 4);
        f.Seconds(0.1f);
        Assert.Equal(20f, x);
        Assert.Equal(["a", "between 10", "b", "sequence"], log);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void Close_pattern_shrinks_and_fades_together_then_destroys_the_popup()
    {
        var f = new TweenFixture();
        var popup = new SceneObject("popup");
        var child = new SceneObject("content").Transform;
        child.SetParent(popup.Transform);
        float alpha = 1f;
        // Join starts the fade together with the scaling appended before it. Half the time is a
        // quarter of the way with InQuad: scale 1 - 0.3 * 0.25 = 0.925 and alpha 0.75.
        Tweens.Sequence()
            .Append(child.ScaleTo(0.7f, 0.2f).SetEase(Ease.InQuad))
            .Join(Tweens.To(() => alpha, a => alpha = a, 0f, 0.2f).SetEase(Ease.InQuad))
            .OnComplete(() => Object.Destroy(popup));

        f.Seconds(0.1f);
        Assert.Equal(1f - 0.3f * 0.25f, child.LocalScale.X, 4);
        Assert.Equal(0.75f, alpha, 4);
        Assert.True(popup.IsAlive);
        f.Seconds(0.1f);
        Assert.Equal(0f, alpha);
        // The popup must be gone by the end of the frames in which the sequence completes, with no
        // further frame needed.
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void Insert_and_insert_callback_place_items_at_given_times()
    {
        var f = new TweenFixture();
        float a = 0f, b = 0f;
        var times = new List<int>();
        // Items are added out of time order on purpose of the check: their given times decide, not
        // the order of the calls. The prepended callback has no length, so it shifts nothing.
        Tweens.Sequence()
            .Insert(0.2f, Tweens.To(() => b, v => b = v, 1f, 0.2f).SetEase(Ease.Linear))
            .Insert(0f, Tweens.To(() => a, v => a = v, 1f, 0.1f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => times.Add(Time.FrameCount))
            .PrependCallback(() => times.Add(Time.FrameCount));
        int first = Time.FrameCount + 1;
        f.Seconds(0.1f);
        Assert.Equal(1f, a);
        Assert.Equal(0f, b);
        f.Seconds(0.2f);
        Assert.Equal(0.5f, b, 4);
        // After 12 frames 0.24 s have passed and after 13 it is 0.26 s, so the callback at 0.25 s
        // runs 12 frames after the one at time 0.
        Assert.Equal([first, first + 12], times);
    }

    [Fact]
    public void Looping_sequence_reruns_its_callbacks_each_loop_and_yoyo_plays_back()
    {
        var f = new TweenFixture();
        float x = 0f;
        int calls = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(3);
        // 2.6 loops of 0.1 s: the callback has run at the start of all three, and x is 0.6 into
        // the third.
        f.Seconds(0.26f);
        Assert.Equal(3, calls);
        Assert.Equal(0.6f, x, 3);

        float y = 0f;
        Tweens.Sequence().Append(Tweens.To(() => y, v => y = v, 1f, 0.1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        // 0.04 s into the way back, so 1 - 0.4 = 0.6; after both loops y rests at its start.
        f.Seconds(0.14f);
        Assert.Equal(0.6f, y, 3);
        f.Seconds(0.1f);
        Assert.Equal(0f, y);
    }

    [Fact]
    public void Completing_a_sequence_jumps_every_tween_to_its_end_in_order()
    {
        var f = new TweenFixture();
        float x = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 10f, 1f))
            .Append(Tweens.To(() => x, v => x = v, 30f, 1f).SetRelative());
        // No frame has run yet. The first tween must reach 10 before the relative one reads its
        // start, which gives 10 + 30 = 40.
        seq.Complete();
        Assert.Equal(40f, x);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void Nested_tweens_are_controlled_only_through_their_sequence()
    {
        var f = new TweenFixture();
        float x = 0f;
        var inner = Tweens.To(() => x, v => x = v, 1f, 1f);
        var seq = Tweens.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.Pause());
        // A tween belongs to one sequence at most, so adding it to a second is refused.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(inner));
        // An endless tween has no length, so nothing could be placed after it.
        var endless = Tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(endless));
        // One frame starts the sequence, after which its contents are fixed.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
        seq.Kill();
        Assert.True(inner.IsKilled);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        var f = new TweenFixture();
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.LocalMoveTo(Vector3.One, 1f);
        b.LocalMoveTo(Vector3.One, 1f);
        Assert.True(Tweens.IsTweening(a));
        // Kill returns how many tweens it stopped. It is called before any frame has run, so a
        // must not have moved at all.
        Assert.Equal(1, Tweens.Kill(a));
        f.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, a.LocalPosition);
        Assert.NotEqual(Vector3.Zero, b.LocalPosition);
        Assert.False(Tweens.IsTweening(a));
    }
}
