using System.Collections;
using scenelib;
using Stagecraft.Tweening;

namespace Framework.GameCore.Utils;

/// <summary>
/// The scripts' sound: one music source and a pool of ten effect sources on the manager's object. One-shot effects
/// give their source back when the clip ends, looping ones when the scripts stop them, and keyed timed effects after
/// they have faded out; music can start part way in and fade in. Music and effects can be switched off; losing focus
/// pauses the music and stops the effects. With all ten sources busy, further effects are silently dropped.
/// Every hand-out of a source is a new lease: a wait or fade started for one lease never acts on the source once it
/// has been handed out again.
/// </summary>
[AutoSingleton(true)]
public class AudioManager : SceneSingleton<AudioManager>
{
    public const int DEFAULT_EFFECT_MAX_COUNT = 10;

    private static bool _disableFocusWatcher;
    private static bool _disableBgm;
    private static bool _disableEffect;

    private AudioSource _bgm = null!;
    private bool _bgmIsPlaying;
    private bool _bgmIsPaused;
    private List<AudioSource> _effects = new();
    private List<AudioSource> _playingEffects = new();
    private readonly Dictionary<AudioSource, int> _leases = new();
    private readonly Dictionary<string, TimedEffect> _audioDic = new(StringComparer.Ordinal);
    private AudioClip? _bgmClip;
    private float _bgmVolume = 0.25f;
    private Routine? _bgmFadeWait;
    private Tween? _bgmFade;

    /// <summary>A keyed effect that fades out and frees itself: its wait, its source with the lease it holds, its fade once started.</summary>
    private sealed class TimedEffect(AudioSource audio, int lease)
    {
        public readonly AudioSource Audio = audio;
        public readonly int Lease = lease;
        public Routine? Cor;
        public Tween? Fade;
    }

    private static AudioManager Manager => Instance ?? throw new InvalidOperationException("the audio manager has been destroyed");

    public override void Init()
    {
        _bgm = SceneObject.AddComponent<AudioSource>();
        _bgm.PlayOnAwake = false;
        for (int i = 0; i < DEFAULT_EFFECT_MAX_COUNT; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            _effects.Add(source);
        }
    }

    public override void Dispose()
    {
        _bgmClip = null;
        StopBgmFade();
        foreach (var entry in _audioDic.Values) StopTimed(entry);
        _audioDic.Clear();
        _effects = new List<AudioSource>();
        _playingEffects = new List<AudioSource>();
        _leases.Clear();
    }

    public static void DisableFocusWatcher() => _disableFocusWatcher = true;

    public static void EnableFocusWatcher() => _disableFocusWatcher = false;

    /// <summary>Sets the switch only: nothing is stopped or started.</summary>
    public static void UpdateBgmDisable(bool value) => _disableBgm = value;

    /// <summary>Sets the switch only: nothing is stopped.</summary>
    public static void UpdateEffectDisable(bool value) => _disableEffect = value;

    /// <summary>Switches music off (stopping it) or on (restarting the last music asked for from its start, looping).</summary>
    public static void DisableBgm(bool value)
    {
        if (value == _disableBgm) return;
        _disableBgm = value;
        var manager = Manager;
        if (value) StopBgm();
        else if (manager._bgmClip != null) PlayBgm(manager._bgmClip, true, manager._bgmVolume);
    }

    public static void DisableEffect(bool value)
    {
        if (value == _disableEffect) return;
        _disableEffect = value;
        if (value) StopEffect();
    }

    /// <summary>Plays music unless music is off or already playing (stop it first to change it); the clip is remembered either way.</summary>
    public static void PlayBgm(AudioClip clip, bool loop, float volume)
    {
        if (StartingBgm(clip, volume) is not { } m) return;
        m._bgm.Volume = volume;
        m._bgm.Clip = clip;
        m._bgm.Loop = loop;
        m._bgm.Play();
    }

    /// <summary>Starts music silently at <paramref name="startTime"/>, holds it silent for <paramref name="reduceTime"/>, then fades it in until <paramref name="EndTime"/>.</summary>
    public static void PlayBgmOnTimeStart(AudioClip audio, float volume, float reduceTime, float EndTime, float startTime)
    {
        if (StartingBgm(audio, volume) is not { } m) return;
        m._bgm.Volume = 0;
        m._bgm.Clip = audio;
        m._bgm.Loop = true;
        m._bgm.Time = startTime;
        m.StopBgmFade();
        m._bgmFadeWait = m.StartRoutine(m.FadeBgmIn(volume, reduceTime, EndTime - reduceTime));
        m._bgm.Play();
    }

    /// <summary>Remembers the music asked for; the manager, marked playing, when it may start now, or null.</summary>
    private static AudioManager? StartingBgm(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var m = Manager;
        m._bgmClip = clip;
        m._bgmVolume = volume;
        if (_disableBgm || m._bgmIsPlaying) return null;
        m._bgmIsPlaying = true;
        return m;
    }

    private IEnumerator FadeBgmIn(float volume, float wait, float duration)
    {
        yield return new WaitForSeconds(wait);
        _bgmFadeWait = null;
        _bgmFade = _bgm.VolumeTo(volume, duration);
    }

    /// <summary>Stops the music and any fade still pending for it; the paused mark stays as it is.</summary>
    public static void StopBgm()
    {
        var m = Manager;
        if (!m._bgmIsPlaying) return;
        m._bgmIsPlaying = false;
        m.StopBgmFade();
        m._bgm.Stop();
    }

    private void StopBgmFade()
    {
        if (_bgmFadeWait != null) StopRoutine(_bgmFadeWait);
        _bgmFade?.Kill();
        _bgmFadeWait = null;
        _bgmFade = null;
    }

    public static void PauseBgm()
    {
        var m = Manager;
        if (m._bgmIsPaused) return;
        m._bgmIsPaused = true;
        m._bgm.Pause();
    }

    public static void ResumeBgm()
    {
        var m = Manager;
        if (!m._bgmIsPaused) return;
        m._bgmIsPaused = false;
        m._bgm.UnPause();
    }

    /// <summary>The music source's volume now; the volume remembered for a restart stays.</summary>
    public static void ChangeBgmVolume(float volume) => Manager._bgm.Volume = volume;

    /// <summary>Plays a one-shot effect; its source comes back when the clip has played.</summary>
    public static void PlayEffect(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disableEffect) return;
        var m = Manager;
        if (!m.TryTake(out var source, out int lease)) return;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = false;
        source.PanStereo = 0;
        m.StartRoutine(m.ReturnAfter(source, lease, clip.Length));
        source.Play();
    }

    private IEnumerator ReturnAfter(AudioSource source, int lease, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!Holds(source, lease)) yield break;
        source.Stop();
        Return(source);
    }

    /// <summary>Plays a looping effect, or with the source of one still playing, changes only its volume and pan.</summary>
    public static AudioSource? PlayEffectLoop(AudioClip audio, float volume, float StereoPan, AudioSource? audioSource)
    {
        ArgumentNullException.ThrowIfNull(audio);
        if (_disableEffect) return null;
        var m = Manager;
        if (audioSource != null && m._playingEffects.Contains(audioSource))
        {
            audioSource.Volume = volume;
            audioSource.PanStereo = StereoPan;
            return audioSource;
        }
        if (!m.TryTake(out var source, out _)) return null;
        source.Clip = audio;
        source.Volume = volume;
        source.PanStereo = StereoPan;
        source.Loop = true;
        source.Play();
        return source;
    }

    public static void StopEffectLoop(AudioSource cc)
    {
        var m = Manager;
        if (cc == null || !m._playingEffects.Contains(cc)) return;
        cc.Stop();
        m.Return(cc);
    }

    /// <summary>
    /// Plays a looping effect under <paramref name="bundleKey"/> that starts fading out after <paramref name="reduceTime"/>
    /// and is silent and freed at <paramref name="closeTime"/>. With the source of one still playing, changes nothing.
    /// A key used again while its effect plays names the new effect; the old one still fades and frees itself.
    /// </summary>
    public static AudioSource? PlayEffectOnTimeClose(string bundleKey, AudioClip audio, float volume, float reduceTime, float closeTime, AudioSource? audioSource)
    {
        ArgumentNullException.ThrowIfNull(bundleKey);
        ArgumentNullException.ThrowIfNull(audio);
        if (_disableEffect) return null;
        var m = Manager;
        if (audioSource != null && m._playingEffects.Contains(audioSource)) return audioSource;
        if (!m.TryTake(out var source, out int lease)) return null;
        source.Clip = audio;
        source.Volume = volume;
        source.Loop = true;
        var entry = new TimedEffect(source, lease);
        entry.Cor = m.StartRoutine(m.CloseAfter(bundleKey, entry, reduceTime, closeTime - reduceTime));
        m._audioDic[bundleKey] = entry;
        source.Play();
        return source;
    }

    private IEnumerator CloseAfter(string key, TimedEffect entry, float wait, float fade)
    {
        yield return new WaitForSeconds(wait);
        entry.Cor = null;
        var source = entry.Audio;
        entry.Fade = Tweens.To(() => source.Volume, v => { if (Holds(source, entry.Lease)) source.Volume = v; }, 0f, fade)
            .SetTarget(source)
            .OnComplete(() => Finish(key, entry));
    }

    private void Finish(string key, TimedEffect entry)
    {
        if (_audioDic.TryGetValue(key, out var current) && ReferenceEquals(current, entry)) _audioDic.Remove(key);
        if (!Holds(entry.Audio, entry.Lease)) return;
        // Stopped, so a later change of the idle sources' volume cannot make it heard again.
        entry.Audio.Stop();
        Return(entry.Audio);
    }

    /// <summary>Stops the keyed effect now, before its fade completes.</summary>
    public static void StopEffectOnTime(string audioName, AudioSource cc)
    {
        var m = Manager;
        if (cc == null || !m._playingEffects.Contains(cc) || !m._audioDic.TryGetValue(audioName, out var entry)) return;
        m.StopTimed(entry);
        cc.Stop();
        m._audioDic.Remove(audioName);
        m.Return(cc);
    }

    private void StopTimed(TimedEffect entry)
    {
        if (entry.Cor != null) StopRoutine(entry.Cor);
        entry.Fade?.Kill();
        entry.Cor = null;
        entry.Fade = null;
    }

    /// <summary>Stops every effect in use and gives every source back.</summary>
    public static void StopEffect()
    {
        var m = Manager;
        for (int i = m._playingEffects.Count - 1; i >= 0; i--)
        {
            var source = m._playingEffects[i];
            m._effects.Add(source);
            source.Stop();
        }
        m._playingEffects.Clear();
    }

    /// <summary>The volume of every idle source; sources in use keep theirs, and every play sets its own.</summary>
    public static void ChangeEffectVolume(float volume)
    {
        foreach (var source in Manager._effects) source.Volume = volume;
    }

    public static void StopAll()
    {
        StopBgm();
        StopEffect();
    }

    /// <summary>Pauses the music and stops the effects (effects are not paused).</summary>
    public void PauseAll()
    {
        PauseBgm();
        StopEffect();
    }

    public void ResumeAll()
    {
        if (!_disableBgm) ResumeBgm();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (_disableFocusWatcher) return;
        if (hasFocus) ResumeAll();
        else PauseAll();
    }

    /// <summary>Takes the first idle source, under a new lease; false when all are busy.</summary>
    private bool TryTake(out AudioSource source, out int lease)
    {
        source = null!;
        lease = 0;
        if (_effects.Count == 0) return false;
        source = _effects[0];
        _effects.RemoveAt(0);
        _playingEffects.Add(source);
        lease = _leases.GetValueOrDefault(source) + 1;
        _leases[source] = lease;
        return true;
    }

    private void Return(AudioSource source)
    {
        if (!_playingEffects.Remove(source)) return;
        _effects.Add(source);
    }

    /// <summary>Whether <paramref name="source"/> is still in use under <paramref name="lease"/>.</summary>
    private bool Holds(AudioSource source, int lease) => _leases.GetValueOrDefault(source) == lease && _playingEffects.Contains(source);
}
