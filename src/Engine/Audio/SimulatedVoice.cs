/*
 * Simulates playback with a clock: Update advances the position while playing, and reaching the
 * clip's length either wraps or stops. IsPlaying and IsPaused are never both true, and volume and
 * pan are only stored.
 */
namespace scenelib;

/// <summary>A voice that plays nothing but keeps the state and position a real one would have.</summary>
internal class SimulatedVoice : IAudioVoice
{
    private readonly float _length;
    private bool _loop;
    private float _pitch = 1f;
    private float _time;

    public SimulatedVoice(AudioClip clip) => _length = clip.Length;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public float Volume { get; set; } = 1f;

    public float Pan { get; set; }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public float Time
    {
        get => _time;
        set => _time = Math.Clamp(value, 0f, _length);
    }

    public bool IsDisposed { get; private set; }

    public virtual void Play()
    {
        IsPlaying = true;
        IsPaused = false;
    }

    public virtual void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
    }

    public virtual void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!IsPlaying) return;
        // The absolute value makes a negative pitch move forward too: pitch -2 over 0.5 s adds 1
        // s.
        _time += unscaledDeltaTime * MathF.Abs(_pitch);
        if (_time < _length) return;
        // The remainder keeps the overshoot: 2.5 s in a 2 s clip continues at 0.5 s. A zero length
        // would give NaN, so it stops instead.
        if (_loop && _length > 0f) _time %= _length;
        else Stop();
    }

    public virtual void Dispose()
    {
        IsDisposed = true;
        IsPlaying = false;
    }
}
