/*
 * Calls the static AudioManager and checks what reaches a recording device. The constructor resets
 * the world, installs the device, steps the host once and only then creates the manager; Dispose
 * destroys the manager and turns the static switches back, since they would carry over into the
 * next test. Within a test, Seconds moves the fake clock by whole frames, while Playing and Voice
 * read the device. No real time passes, so waits and fades fall on the same frame in each run.
 */
using Framework.GameCore.Utils;
using scenelib;
using scenelib.Hosting;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

/// <summary>The audio manager on the recording device, on a fake clock of 0.02 s a frame.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class AudioManagerTests : IDisposable
{
    private const float Step = 0.02f;

    private readonly RecordingAudioDevice _device = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// The lengths matter: hit ends by itself within a test, wind outlasts the 3 s fades but not a
    /// 9 s wait, and the 60 s clips leave room to start 30 s in.
    /// </summary>
    private readonly AudioClip _hit = Clip("hit", 0.5f), _music = Clip("music", 60), _other = Clip("other", 60), _wind = Clip("wind", 4);

    public AudioManagerTests()
    {
        World.Reset();
        AudioOutput.Use(_device);
        _host = new HeadlessHost(clock: new FakeClock(Step));
        _host.Step(); // the first frame takes no time
        AudioManager.CreateInstance();
    }

    public void Dispose()
    {
        // The manager goes first, so the switches below are set with no instance left to act on.
        if (AudioManager.Instance is { } manager) scenelib.Object.DestroyImmediate(manager.SceneObject);
        AudioManager.UpdateBgmDisable(false);
        AudioManager.UpdateEffectDisable(false);
        AudioManager.EnableFocusWatcher();
        AudioOutput.Use(new SilentAudioDevice());
    }

    /// <summary>
    /// The length is given in samples at 8000 a second on one channel, so 0.5 s becomes 4000
    /// samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000, false);

    /// <summary>
    /// Rounding guards against float error: 0.6 / 0.02 may come out just under 30, and a plain cast
    /// would then cut it to 29 frames.
    /// </summary>
    private void Seconds(float seconds) => _host.Step((int)MathF.Round(seconds / Step));

    private int Playing(AudioClip clip) => _device.PlayingCount(clip);

    /// <summary>
    /// A clip may have been played more than once, so the last matching voice is taken. It throws
    /// if the clip was never played.
    /// </summary>
    private RecordingAudioDevice.RecordedVoice Voice(AudioClip clip) => _device.Voices.Last(v => ReferenceEquals(v.Clip, clip));

    private static AudioSource[] Sources() => AudioManager.Instance!.SceneObject.GetComponents<AudioSource>();

    [Fact]
    public void Ten_effects_play_at_once_and_a_one_shot_gives_its_source_back_when_its_clip_ends()
    {
        // There are ten effect sources, so the last two of the twelve requests are dropped without
        // an error.
        for (int i = 0; i < 12; i++) AudioManager.PlayEffect(_hit, 0.6f);
        Assert.Equal(10, Playing(_hit));

        Seconds(0.6f);
        Assert.Equal(0, Playing(_hit));
        for (int i = 0; i < 10; i++) AudioManager.PlayEffect(_hit, 0.6f);
        Assert.Equal(10, Playing(_hit)); // all ten came back
    }

    [Fact]
    public void A_looping_effect_plays_until_it_is_stopped_and_adjusting_it_keeps_its_clip()
    {
        var loop = AudioManager.PlayEffectLoop(_wind, 0.5f, -1, null)!;
        // Nine seconds is more than twice the 4 s clip, so only a looping voice can still be
        // playing.
        Seconds(9);
        Assert.Equal(1, Playing(_wind));
        // Given a source that is already in use, the call changes its volume and pan and returns
        // it. The clip argument is ignored, so wind goes on and hit never starts.
        Assert.Same(loop, AudioManager.PlayEffectLoop(_hit, 0.2f, 1, loop));
        Assert.Equal((_wind, 0.2f, 1f), (loop.Clip, Voice(_wind).CurrentVolume, Voice(_wind).CurrentPan));

        AudioManager.StopEffectLoop(loop);
        Assert.Equal(0, Playing(_wind));
    }

    [Fact]
    public void Music_already_playing_is_not_replaced_until_it_is_stopped()
    {
        AudioManager.PlayBgm(_music, true, 0.25f);
        AudioManager.PlayBgm(_other, true, 0.25f);
        Assert.Equal((1, 0), (Playing(_music), Playing(_other)));

        AudioManager.StopBgm();
        AudioManager.PlayBgm(_other, false, 0.5f);
        Assert.Equal((0, 1), (Playing(_music), Playing(_other)));
    }

    [Fact]
    public void Switching_music_off_and_on_restarts_the_last_music_asked_for_looping_at_its_asked_volume()
    {
        AudioManager.PlayBgm(_music, false, 0.4f);
        // This volume must not come back later: the restart below uses the 0.3 passed to PlayBgm,
        // not this 1.
        AudioManager.ChangeBgmVolume(1);
        Seconds(1);
        AudioManager.DisableBgm(true);
        Assert.Equal(0, Playing(_music));
        AudioManager.PlayBgm(_other, false, 0.3f); // remembered, not played
        Assert.Equal(0, Playing(_other));

        AudioManager.DisableBgm(false);
        var voice = Voice(_other);
        // The restart loops although false was passed, and begins at time 0.
        Assert.Equal((true, true, 0.3f, 0f), (voice.IsPlaying, voice.Looping, voice.CurrentVolume, voice.Time));
    }

    [Fact]
    public void Music_started_part_way_in_holds_silent_then_fades_in()
    {
        // The numbers are the volume 0.8, the second at which the fade starts, the second at which
        // it ends, and the position in the clip to start from. The checks fall at 1.9 s (still
        // silent), 3.5 s (halfway through the fade) and 5.1 s (full volume).
        AudioManager.PlayBgmOnTimeStart(_music, 0.8f, 2, 5, 30);
        var voice = Voice(_music);
        Assert.Contains("time music 30", _device.Journal);
        Assert.Equal((true, 0f), (voice.IsPlaying, voice.CurrentVolume));
        Seconds(1.9f);
        Assert.Equal(0f, voice.CurrentVolume);
        Seconds(1.6f);
        Assert.InRange(voice.CurrentVolume, 0.05f, 0.79f);
        Seconds(1.6f);
        Assert.Equal(0.8f, voice.CurrentVolume, 3);
    }

    [Fact]
    public void Stopping_the_music_cancels_a_fade_still_pending_for_it()
    {
        AudioManager.PlayBgmOnTimeStart(_music, 0.8f, 2, 5, 30);
        Seconds(1);
        AudioManager.StopBgm();
        AudioManager.PlayBgm(_other, true, 0.3f);
        // The cancelled fade would have run from 2 s to 5 s after its start. This wait ends at 6
        // s, so a fade left alive would have changed the new music's volume.
        Seconds(5);
        Assert.Equal(0.3f, Voice(_other).CurrentVolume);
    }

    [Fact]
    public void A_timed_effect_plays_fades_and_frees_its_source_stopped()
    {
        // Wind plays at volume 1, fades from 2 s to 3 s and then stops. The checks fall at 1.5 s,
        // 2.5 s and 3.1 s.
        var source = AudioManager.PlayEffectOnTimeClose("hit", _wind, 1, 2, 3, null)!;
        Seconds(1.5f);
        // Passing a source that is still playing returns it unchanged: neither the hit clip nor
        // the volume 0.3 is taken.
        Assert.Same(source, AudioManager.PlayEffectOnTimeClose("hit", _hit, 0.3f, 2, 3, source));
        Assert.Equal((1, 1f), (Playing(_wind), Voice(_wind).CurrentVolume));
        Seconds(1);
        Assert.InRange(Voice(_wind).CurrentVolume, 0.01f, 0.99f);
        Seconds(0.6f);
        Assert.Equal(0, Playing(_wind)); // stopped, so the idle sources' volume cannot bring it back
        AudioManager.ChangeEffectVolume(1);
        Assert.Equal(0, Playing(_wind));
        // Ten hits fit only if the timed effect gave its source back.
        for (int i = 0; i < 10; i++) AudioManager.PlayEffect(_hit, 0.6f);
        Assert.Equal(10, Playing(_hit));
    }

    [Fact]
    public void Stopping_a_timed_effect_early_prevents_its_fade()
    {
        var source = AudioManager.PlayEffectOnTimeClose("wind", _wind, 1, 2, 3, null)!;
        // The stop comes at 2.5 s, in the middle of the fade from 2 s to 3 s. A fade left alive
        // could still reach the next effect if that took the same source, so its volume is checked
        // 3 s later.
        Seconds(2.5f);
        AudioManager.StopEffectOnTime("wind", source);
        Assert.Equal(0, Playing(_wind));
        var again = AudioManager.PlayEffectLoop(_hit, 0.7f, 0, null)!;
        Seconds(3);
        Assert.Equal(0.7f, Voice(_hit).CurrentVolume);
        Assert.Equal(1, Playing(_hit));
        AudioManager.StopEffectLoop(again);
    }

    [Fact]
    public void A_key_used_again_while_its_effect_plays_leaves_both_to_free_their_own_sources()
    {
        AudioManager.PlayEffectOnTimeClose("hit", _wind, 1, 1, 2, null);
        Seconds(0.5f);
        // The first effect fades from 1 s to 2 s, the second from 1.5 s to 2.5 s on the same
        // clock. At 2.2 s only the second still sounds, and at 2.8 s neither does. The shared key
        // must not make one effect's end free the other's source.
        AudioManager.PlayEffectOnTimeClose("hit", _wind, 1, 1, 2, null);
        Seconds(1.7f);
        Assert.Equal(1, Playing(_wind)); // the first faded out; the second still fades
        Seconds(0.6f);
        Assert.Equal(0, Playing(_wind));
        for (int i = 0; i < 10; i++) AudioManager.PlayEffect(_hit, 0.6f);
        Assert.Equal(10, Playing(_hit)); // no slot was lost
    }

    [Fact]
    public void Waits_and_fades_from_before_a_stop_do_not_touch_the_effects_that_took_their_sources_after()
    {
        for (int i = 0; i < 9; i++) AudioManager.PlayEffect(_hit, 0.6f); // each frees its source at 0.5 s
        AudioManager.PlayEffectOnTimeClose("x", _wind, 1, 0.1f, 0.3f, null); // fades its source from 0.1 s
        AudioManager.StopEffect();
        // Ten loops take all ten sources, including those with old waits and the old fade. One
        // second covers both the 0.5 s wait and the fade's end at 0.3 s, so a leftover would stop
        // a loop, change its volume or free its source.
        for (int i = 0; i < 10; i++) AudioManager.PlayEffectLoop(_other, 0.5f, 0, null);
        Seconds(1);
        Assert.Equal(10, Playing(_other));
        Assert.All(_device.Voices.Where(v => v.IsPlaying), v => Assert.Equal(0.5f, v.CurrentVolume));
        Assert.Null(AudioManager.PlayEffectLoop(_wind, 1, 0, null)); // every source is still in use
        AudioManager.StopEffect();
    }

    public static TheoryData<bool, bool, bool> Focus => new()
    {
        // watcher off, music switched off, music playing again after focus returns
        { false, false, true },
        { false, true, false },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(Focus))]
    public void Losing_focus_pauses_the_music_and_stops_the_effects_and_regaining_it_resumes_the_music(bool watcherOff, bool musicOff, bool resumes)
    {
        if (watcherOff) AudioManager.DisableFocusWatcher();
        AudioManager.PlayBgm(_music, true, 0.25f);
        AudioManager.PlayEffectLoop(_wind, 1, 0, null);
        _host.Input.SetFocus(false);
        _host.Step();
        // With the watcher on, both voices fall silent, but only the music is marked as paused.
        // With it off, both play on.
        Assert.Equal(watcherOff ? (1, 1) : (0, 0), (Playing(_music), Playing(_wind)));
        Assert.Equal(!watcherOff, Voice(_music).IsPaused);

        // Switched off while focus is away, the music must stay silent when focus returns.
        if (musicOff) AudioManager.UpdateBgmDisable(true);
        _host.Input.SetFocus(true);
        _host.Step();
        // In the watcher-off row the music was never paused, so it is simply still playing here.
        Assert.Equal(resumes, Voice(_music).IsPlaying);
    }

    [Fact]
    public void Effects_switched_off_play_nothing_and_switching_them_off_stops_those_playing()
    {
        AudioManager.PlayEffectLoop(_wind, 1, 0, null);
        AudioManager.DisableEffect(true);
        Assert.Equal(0, Playing(_wind));
        AudioManager.PlayEffect(_hit, 1);
        Assert.Null(AudioManager.PlayEffectLoop(_wind, 1, 0, null));
        Assert.Null(AudioManager.PlayEffectOnTimeClose("k", _wind, 1, 1, 2, null));
        Assert.Equal(0, _device.Voices.Count(v => v.IsPlaying));
        // Switching effects off keeps the sources on the manager: the ten for effects and one
        // more.
        Assert.Equal(11, Sources().Length);
    }

    [Fact]
    public void A_stop_after_a_pause_keeps_the_paused_mark_until_resumed()
    {
        AudioManager.PlayBgm(_music, true, 0.25f);
        AudioManager.PauseBgm();
        AudioManager.StopBgm();
        AudioManager.PlayBgm(_other, true, 0.25f);
        // The mark set by the first pause is still there, because StopBgm does not clear it. This
        // pause therefore does nothing and the music plays on until ResumeBgm clears the mark.
        AudioManager.PauseBgm();
        Assert.True(Voice(_other).IsPlaying);
        AudioManager.ResumeBgm();
        AudioManager.PauseBgm();
        Assert.True(Voice(_other).IsPaused);
    }
}
