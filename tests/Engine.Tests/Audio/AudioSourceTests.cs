using scenelib;
using Stagecraft.Tweening;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void A_one_shot_plays_for_its_length_and_a_looping_one_keeps_going()
    {
        using var f = new AudioFixture();
        var clip = TestClips.WavClip("hit", 0.5f);
        Assert.Equal(0.5f, clip.Length, 4);
        var once = f.Source("once");
        once.Clip = clip;
        var looping = f.Source("looping");
        looping.Clip = clip;
        looping.Loop = true;
        once.Play();
        looping.Play();
        Assert.Equal(2, f.Device.PlayingCount(clip));

        f.Time.Seconds(0.3f);
        Assert.True(once.IsPlaying);
        Assert.Equal(0.3f, once.Time, 3);
        f.Time.Seconds(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.1f, looping.Time, 3);
    }

    [Fact]
    public void Pause_resume_and_stop_move_between_the_states()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("music", 5f);
        source.UnPause();
        Assert.False(source.IsPlaying);

        source.Play();
        f.Time.Seconds(1f);
        source.Pause();
        Assert.False(source.IsPlaying);
        f.Time.Seconds(1f);
        Assert.Equal(1f, source.Time, 3);
        source.UnPause();
        Assert.True(source.IsPlaying);
        f.Time.Seconds(0.5f);
        Assert.Equal(1.5f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        source.UnPause();
        Assert.False(source.IsPlaying);
        Assert.Equal(["play music", "pause music", "play music", "stop music"], f.Device.Journal);
    }

    [Fact]
    public void A_position_set_before_play_starts_the_clip_part_way_in()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("bgm", 40f);
        source.Time = 30f;
        source.Play();
        Assert.Equal(["time bgm 30", "play bgm"], f.Device.Journal);
        f.Time.Seconds(1f);
        Assert.Equal(31f, source.Time, 2);
        source.Time = 5f;
        Assert.Equal(5f, source.Time, 3);
        source.Time = 99f;
        Assert.Equal(40f, source.Time, 3);
    }

    [Fact]
    public void Settings_are_clamped_and_reach_the_voice()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("fx", 1f);
        source.Volume = 2f;
        source.PanStereo = -3f;
        source.Pitch = 2f;
        source.Play();
        var voice = Assert.Single(f.Device.Voices);
        Assert.Equal(1f, voice.CurrentVolume);
        Assert.Equal(-1f, voice.CurrentPan);
        source.Mute = true;
        Assert.Equal(0f, voice.CurrentVolume);
        source.Mute = false;
        source.Volume = -1f;
        Assert.Equal(0f, voice.CurrentVolume);
        // Pitch 2 runs through the one-second clip in half a second.
        f.Time.Seconds(0.52f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Disabling_stops_and_destroying_releases_the_voice()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("fx", 3f);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Object.DestroyImmediate(source.SceneObject);
        Assert.True(Assert.Single(f.Device.Voices).IsDisposed);
    }

    [Fact]
    public void Changing_the_clip_replaces_the_voice()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("a", 3f);
        source.Play();
        source.Clip = TestClips.WavClip("b", 3f);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(f.Device.Voices[0].IsDisposed);
        Assert.True(f.Device.Voices[1].IsPlaying);
    }

    [Fact]
    public void A_volume_tween_fades_the_source()
    {
        using var f = new AudioFixture();
        var source = f.Source();
        source.Clip = TestClips.WavClip("bgm", 10f);
        source.Volume = 0f;
        source.Play();
        source.VolumeTo(0.8f, 1f).SetEase(Ease.Linear);
        f.Time.Seconds(0.5f);
        Assert.Equal(0.4f, source.Volume, 3);
        Assert.Equal(0.4f, f.Device.Voices[0].CurrentVolume, 3);
    }

    [Theory]
    [InlineData("tone.ogg", 1.5f)]
    [InlineData("tone.mp3", 1.57f)]
    public void Compressed_clips_get_their_length_from_the_decoder(string file, float seconds)
    {
        using var f = new AudioFixture();
        var clip = new AudioClip("tone", TestClips.Sample(file));
        var source = f.Source();
        source.Clip = clip;
        Assert.Equal(seconds, clip.Length, 1);
    }

    [Fact]
    public void A_clip_that_does_not_decode_is_reported_and_stays_silent()
    {
        using var f = new AudioFixture();
        var bytes = TestClips.Sample("tone.ogg");
        Array.Clear(bytes, 100, bytes.Length - 100);
        var clip = new AudioClip("broken", bytes);
        var source = f.Source();
        source.Clip = clip;
        Assert.Equal(0f, clip.Length);
        Assert.True(f.Time.Engine.Log.Contains("broken"));
    }
}
