namespace scenelib;

/// <summary>
/// Plays a clip on the object: volume 0 to 1, pitch, loop, stereo pan -1 (left) to 1 (right), a playback position in
/// seconds, and play, stop, pause and unpause. Each source has its own voice on the audio device, so many sources can
/// play one clip at once. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : AudioBehaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private IAudioDevice? _voiceDevice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _loop;
    private bool _mute;
    private float _pendingTime;
    private bool _playedOnAwake;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            DropVoice();
            _clip = value;
            _pendingTime = 0f;
            if (value != null) AudioDecoding.IsPlayable(value);
        }
    }

    /// <summary>Plays the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); ApplyVolume(); }
    }

    public float Pitch
    {
        get => _pitch;
        set { _pitch = float.IsFinite(value) ? value : 1f; if (_voice != null) _voice.Pitch = _pitch; }
    }

    /// <summary>Stereo position from -1 (left) to 1 (right).</summary>
    public float PanStereo
    {
        get => _pan;
        set { _pan = Math.Clamp(float.IsNaN(value) ? 0f : value, -1f, 1f); if (_voice != null) _voice.Pan = _pan; }
    }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice != null) _voice.Loop = value; }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _voice != null && _voice.IsPlaying;

    /// <summary>Playback position in seconds; set before <see cref="Play"/> to start part way in.</summary>
    public float Time
    {
        get => _voice?.Time ?? _pendingTime;
        set
        {
            float length = _clip?.Length ?? 0f;
            float t = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            if (_voice != null) _voice.Time = t;
            else _pendingTime = t;
        }
    }

    public void Play()
    {
        if (_clip == null) { Log.Warning($"Audio: the source on \"{Name}\" has no clip to play."); return; }
        var voice = EnsureVoice(_clip);
        voice.Play();
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        _pendingTime = 0f;
        _voice?.Stop();
    }

    public void Pause() => _voice?.Pause();

    /// <summary>Resumes after <see cref="Pause"/>; does nothing to a stopped source.</summary>
    public void UnPause()
    {
        if (_voice != null && _voice.IsPaused) _voice.Play();
    }

    private IAudioVoice EnsureVoice(AudioClip clip)
    {
        var device = AudioOutput.Device;
        if (_voice != null && ReferenceEquals(_voiceDevice, device)) return _voice;
        DropVoice();
        _voice = device.CreateVoice(clip);
        _voiceDevice = device;
        _voice.Pitch = _pitch;
        _voice.Pan = _pan;
        _voice.Loop = _loop;
        ApplyVolume();
        if (_pendingTime > 0f) _voice.Time = _pendingTime;
        _pendingTime = 0f;
        return _voice;
    }

    private void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = _mute ? 0f : _volume;
    }

    private void DropVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceDevice = null;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && !_playedOnAwake && _clip != null)
        {
            _playedOnAwake = true;
            Play();
        }
    }

    protected override void Update() => _voice?.Update(scenelib.Time.UnscaledDeltaTime);

    protected override void OnDisable() => _voice?.Stop();

    protected override void OnDestroy() => DropVoice();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _voice = null;
        _voiceDevice = null;
        _playedOnAwake = false;
    }
}
