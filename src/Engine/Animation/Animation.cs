namespace scenelib;

/// <summary>
/// Plays named clips on its object and the objects below it (tracks name their paths). Each clip has an
/// <see cref="AnimationState"/>; <see cref="Play(string)"/> stops the others and plays one from its current time,
/// so a time set first (for example the end, with a negative speed) is where it starts. A state that plays once
/// stops at its end and returns to the start.
/// </summary>
public sealed class Animation : ScriptBehaviour
{
    private List<AnimationState> _states = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and, when <see cref="PlayAutomatically"/>, on enable.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    public IReadOnlyList<AnimationState> States => _states;

    public int ClipCount => _states.Count;

    /// <summary>The state of a clip by name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in _states)
                if (s.Name == name) return s;
            return null;
        }
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var s in _states)
                if (s.Enabled) return true;
            return false;
        }
    }

    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var existing = this[name];
        if (existing != null) _states.Remove(existing);
        _states.Add(new AnimationState(name, clip) { WrapMode = WrapMode });
        Clip ??= clip;
    }

    public void RemoveClip(string name)
    {
        var state = this[name];
        if (state != null) _states.Remove(state);
    }

    public bool IsPlayingState(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null) return false;
        foreach (var s in _states)
            if (ReferenceEquals(s.Clip, Clip)) return Play(s.Name);
        AddClip(Clip, Clip.Name);
        return Play(Clip.Name);
    }

    /// <summary>Plays the named state from its current time and stops every other; false when there is no such state.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null)
        {
            Log.Warning($"Animation on \"{Name}\": there is no state named \"{name}\".");
            return false;
        }
        foreach (var s in _states)
            if (!ReferenceEquals(s, state)) s.Enabled = false;
        state.Enabled = true;
        Sample(state);
        return true;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in _states) { s.Enabled = false; s.Time = 0f; }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) { s.Enabled = false; s.Time = 0f; }
    }

    /// <summary>Applies every playing state at its current time without advancing.</summary>
    public void Sample()
    {
        foreach (var s in _states)
            if (s.Enabled) Sample(s);
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip != null && !IsPlaying) Play();
    }

    protected override void Update()
    {
        float dt = scenelib.Time.DeltaTime;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            bool ended = false;
            if (s.EffectiveWrap == WrapMode.Once)
            {
                if (s.Speed >= 0 && s.Time >= s.Length) { s.Time = s.Length; ended = true; }
                else if (s.Speed < 0 && s.Time <= 0) { s.Time = 0; ended = true; }
            }
            Sample(s);
            if (ended)
            {
                s.Enabled = false;
                s.Time = 0f;
            }
        }
    }

    private void Sample(AnimationState state)
    {
        float t = state.SampleTime;
        foreach (var track in state.Clip.Tracks) AnimationBinding.Apply(Transform, track, track.Evaluate(t));
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _states = _states.Select(s => new AnimationState(s.Name, s.Clip) { Speed = s.Speed, WrapMode = s.WrapMode, Weight = s.Weight }).ToList();
    }
}
