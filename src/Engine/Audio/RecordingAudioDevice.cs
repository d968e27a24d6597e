namespace scenelib;

/// <summary>
/// A silent device for tests that writes what sources ask of it to <see cref="Journal"/>: "play hit", "pause bgm",
/// "stop hit", "time bgm 30". Volume, pan and the like are read from <see cref="Voices"/>.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<string> _journal = new();
    private readonly List<RecordedVoice> _voices = new();

    public string Name => "recording";

    public IReadOnlyList<string> Journal => _journal;

    public IReadOnlyList<RecordedVoice> Voices => _voices;

    /// <summary>The voices of <paramref name="clip"/> that are playing now.</summary>
    public int PlayingCount(AudioClip clip) => _voices.Count(v => ReferenceEquals(v.Clip, clip) && v.IsPlaying);

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new RecordedVoice(clip, _journal);
        _voices.Add(voice);
        return voice;
    }

    public void ClearJournal() => _journal.Clear();

    public void Dispose() { }

    /// <summary>A simulated voice that journals its commands.</summary>
    public sealed class RecordedVoice : IAudioVoice
    {
        private readonly SimulatedVoice _inner;
        private readonly List<string> _journal;

        internal RecordedVoice(AudioClip clip, List<string> journal)
        {
            Clip = clip;
            _inner = new SimulatedVoice(clip);
            _journal = journal;
        }

        public AudioClip Clip { get; }
        public bool IsPlaying => _inner.IsPlaying;
        public bool IsPaused => _inner.IsPaused;
        public bool IsDisposed => _inner.IsDisposed;
        public float CurrentVolume => _inner.Volume;
        public float CurrentPan => _inner.Pan;
        public float CurrentPitch => _inner.Pitch;
        public bool Looping => _inner.Loop;

        public float Time
        {
            get => _inner.Time;
            set
            {
                _inner.Time = value;
                _journal.Add(FormattableString.Invariant($"time {Clip.Name} {value}"));
            }
        }

        public float Volume { set => _inner.Volume = value; }
        public float Pitch { set => _inner.Pitch = value; }
        public float Pan { set => _inner.Pan = value; }
        public bool Loop { set => _inner.Loop = value; }

        public void Play() { _inner.Play(); _journal.Add($"play {Clip.Name}"); }
        public void Stop() { _inner.Stop(); _journal.Add($"stop {Clip.Name}"); }
        public void Pause() { _inner.Pause(); _journal.Add($"pause {Clip.Name}"); }
        public void Update(float unscaledDeltaTime) => _inner.Update(unscaledDeltaTime);
        public void Dispose() => _inner.Dispose();
    }
}
