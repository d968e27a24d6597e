/*
 * Checks how the Animation component plays clips by name, through the position it gives a
 * transform after a known stretch of time. Each test creates a TweenFixture, builds an object with
 * linear clips from MoveX, and advances time with Seconds. Because a clip moves x evenly from 0 to
 * its target, the expected position is simply the target times the played fraction. AnimatorTests
 * builds its clips with MoveX too.
 */
using scenelib;
using Engine.Tests.Tweening;

namespace Engine.Tests.Animation;

public class AnimationTests
{
    /// <summary>
    /// Two keys, 0 at the start and the target at the end. An empty path animates the object that
    /// carries the component, any other path a child of it.
    /// </summary>
    public static AnimationClip MoveX(string name, float length, float to, bool loop = false, string path = "") =>
        new(name, length, 30f, loop, [new AnimationTrack(path, "localPosition.x", [new Keyframe(0, 0), new Keyframe(length, to)])]);

    private static scenelib.Animation Animated(out Transform target)
    {
        var so = new SceneObject("actor");
        target = so.Transform;
        var animation = so.AddComponent<scenelib.Animation>();
        animation.PlayAutomatically = false;
        return animation;
    }

    [Fact]
    public void A_state_plays_by_name_once_and_returns_to_its_start()
    {
        var f = new TweenFixture();
        var animation = Animated(out var t);
        animation.AddClip(MoveX("move", 1f, 10f), "move");
        animation.AddClip(MoveX("other", 1f, -10f), "other");
        Assert.False(animation.Play("missing"));
        Assert.True(animation.Play("move"));
        f.Seconds(0.5f);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Assert.Equal(0.5f, animation["move"]!.NormalizedTime, 3);
        // In total 1.1 s have passed on a 1 s clip: the object stays at the end position while the
        // state's own time is back at 0.
        f.Seconds(0.6f);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Assert.False(animation.IsPlaying);
        Assert.Equal(0f, animation["move"]!.Time);
        animation.Play("move");
        animation.Play("other");
        Assert.False(animation.IsPlayingState("move"));
    }

    [Fact]
    public void Starting_at_the_end_with_a_negative_speed_plays_backwards()
    {
        var f = new TweenFixture();
        var animation = Animated(out var t);
        animation.AddClip(MoveX("open", 1f, 10f), "open");
        var state = animation["open"]!;
        // Time runs down from 1: after 0.3 s it is 0.7, giving x = 7, and 0.8 s more takes it past
        // 0, where play stops.
        state.Time = state.Length;
        state.Speed = -1f;
        animation.Play("open");
        Assert.Equal(10f, t.LocalPosition.X, 3);
        f.Seconds(0.3f);
        Assert.Equal(7f, t.LocalPosition.X, 3);
        f.Seconds(0.8f);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.False(animation.IsPlaying);
    }

    /// <summary>
    /// At 1.3 s a 1 s clip is 0.3 into its second pass: Loop gives 3, PingPong runs back to 0.7 and
    /// gives 7, and ClampForever holds 10 while still counting as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 1.3f, 3f, true)]
    [InlineData(WrapMode.PingPong, 1.3f, 7f, true)]
    [InlineData(WrapMode.ClampForever, 1.3f, 10f, true)]
    public void Wrap_modes_decide_what_follows_the_end(WrapMode mode, float at, float expectedX, bool stillPlaying)
    {
        var f = new TweenFixture();
        var animation = Animated(out var t);
        animation.AddClip(MoveX("cycle", 1f, 10f), "cycle");
        animation["cycle"]!.WrapMode = mode;
        animation.Play("cycle");
        f.Seconds(at);
        Assert.Equal(expectedX, t.LocalPosition.X, 2);
        Assert.Equal(stillPlaying, animation.IsPlaying);
    }

    [Fact]
    public void Tracks_reach_children_by_path_and_the_default_clip_plays_on_enable()
    {
        var f = new TweenFixture();
        var root = new SceneObject("root");
        // Inactive while being built, so that the clip is already there when activation starts it;
        // the test makes no Play call.
        root.SetActive(false);
        var arm = new SceneObject("arm").Transform;
        arm.SetParent(root.Transform);
        var animation = root.AddComponent<scenelib.Animation>();
        animation.AddClip(MoveX("wave", 1f, 4f, loop: true, path: "arm"), "wave");
        root.SetActive(true);
        f.Seconds(0.5f);
        Assert.Equal(2f, arm.LocalPosition.X, 3);
    }
}
