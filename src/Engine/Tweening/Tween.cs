using scenelib;

namespace Stagecraft.Tweening;

/// <summary>
/// Something that changes over time: a <see cref="Tweener{T}"/> or a <see cref="Sequence"/>. It waits its delay, then
/// runs its loops; it plays on creation and is killed after it completes unless auto-kill is off. A tween whose target is
/// a destroyed engine object is killed at its next update. Tweens inside a sequence are driven by it alone.
/// </summary>
public abstract class Tween
{
    /// <summary>Times closer than this to the end count as the end, so a run of frame deltas lands on it.</summary>
    private const float EndTolerance = 1e-5f;

    private float _time;
    private int _loop;
    private bool _started;
    private bool _completeFired;
    private bool _playing = true;

    internal TweenManager? Manager;
    internal Sequence? Parent;
    internal int CreatedFrame;

    internal Ease EaseType;
    internal float Overshoot = EaseFunctions.DefaultOvershoot;
    internal float Period;
    internal Func<float, float>? CustomEase;
    internal bool Relative;

    internal TweenCallback? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;

    private protected Tween(Ease ease)
    {
        EaseType = ease;
        AutoKill = Tweens.DefaultAutoKill;
    }

    /// <summary>What the tween animates; a destroyed engine object here kills the tween.</summary>
    public object? Target { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    /// <summary>Runs on unscaled (real) frame time instead of game time.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    public bool AutoKill { get; internal set; }

    /// <summary>Multiplies the frame time this tween advances by.</summary>
    public float TimeScale { get; set; } = 1f;

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsKilled;

    public bool IsComplete => _completeFired;

    public bool IsPlaying => !IsKilled && _playing && !_completeFired;

    public bool IsNested => Parent != null;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds played after the delay, all loops counted.</summary>
    public float Elapsed => MathF.Max(0f, _time - Delay);

    /// <summary>Seconds since play began, delay included.</summary>
    public float Position => _time;

    public int CompletedLoops => _completeFired ? Math.Max(Loops, 0) : _started ? _loop : 0;

    internal bool HasStarted => _started;

    public void Play()
    {
        ThrowIfNested();
        if (!IsKilled) _playing = true;
    }

    public void Pause()
    {
        ThrowIfNested();
        _playing = false;
    }

    public void TogglePause()
    {
        if (_playing) Pause(); else Play();
    }

    /// <summary>Back to the start (the first render shows the start values again) and playing.</summary>
    public void Restart()
    {
        ThrowIfNested();
        if (IsKilled) return;
        GotoInternal(0f);
        OnRewound();
        _playing = true;
    }

    /// <summary>Back to the start, paused.</summary>
    public void Rewind()
    {
        ThrowIfNested();
        if (IsKilled) return;
        GotoInternal(0f);
        OnRewound();
        _playing = false;
    }

    /// <summary>Jumps to a time since play began (delay included), then plays or stays paused.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        ThrowIfNested();
        if (IsKilled) return;
        GotoInternal(position);
        _playing = andPlay;
    }

    /// <summary>
    /// Jumps to the end and completes (an endless tween completes at the end of its current loop), then is killed
    /// when auto-kill is on.
    /// </summary>
    public void Complete()
    {
        ThrowIfNested();
        if (IsKilled || _completeFired) return;
        if (Loops < 0)
        {
            if (!_started)
            {
                _started = true;
                Startup();
                Invoke(StartCallback);
            }
            Render(_loop, _loop, 1f);
            _time = Delay + Duration * (_loop + 1);
            MarkComplete();
        }
        else GotoInternal(FullDuration);
        if (AutoKill) Kill();
    }

    /// <summary>Stops the tween for good, completing it first when asked.</summary>
    public void Kill(bool complete = false)
    {
        ThrowIfNested();
        if (IsKilled) return;
        if (complete && !_completeFired)
        {
            bool autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }
        KillInternal();
    }

    internal void KillInternal()
    {
        if (IsKilled) return;
        IsKilled = true;
        _playing = false;
        OnKilled();
        Invoke(KillCallback);
    }

    internal void Advance(float deltaTime) => GotoInternal(_time + deltaTime * TimeScale);

    /// <summary>Renders the tween at <paramref name="time"/> seconds since play began and raises the events crossed.</summary>
    internal void GotoInternal(float time)
    {
        float full = FullDuration;
        if (!(time >= 0f)) time = 0f;
        if (time >= full || full - time < EndTolerance) time = full;
        float p = time - Delay;
        if (p < 0f)
        {
            if (_started) { Render(_loop, 0, 0f); _loop = 0; }
            _time = time;
            _completeFired = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            Invoke(StartCallback);
        }
        LoopAt(p, out int loop, out float fraction);
        int previousLoop = _loop;
        _loop = loop;
        Render(previousLoop, loop, fraction);
        Invoke(UpdateCallback);
        if (StepCompleteCallback != null)
            for (int i = Math.Min(loop - previousLoop, 1000); i > 0; i--) Invoke(StepCompleteCallback);
        _time = time;
        if (time >= full) MarkComplete();
        else _completeFired = false;
    }

    private void MarkComplete()
    {
        if (_completeFired) return;
        _completeFired = true;
        Invoke(StepCompleteCallback);
        Invoke(CompleteCallback);
    }

    private void LoopAt(float p, out int loop, out float fraction)
    {
        if (Duration <= 0f)
        {
            loop = Loops > 0 ? Loops - 1 : 0;
            fraction = 1f;
            return;
        }
        double loops = Math.Floor(p / (double)Duration);
        loop = (int)Math.Min(loops, int.MaxValue - 1);
        fraction = (float)((p - loop * (double)Duration) / Duration);
        if (Loops >= 0 && loop >= Loops) { loop = Loops - 1; fraction = 1f; }
        if (fraction > 1f) fraction = 1f;
    }

    /// <summary>The eased fraction of loop <paramref name="loop"/> at <paramref name="fraction"/>, run backwards on yoyo returns.</summary>
    internal float EasedFraction(int loop, float fraction)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        return CustomEase != null ? CustomEase(fraction) : EaseFunctions.Evaluate(EaseType, fraction, Overshoot, Period);
    }

    /// <summary>Runs once, when the delay has passed for the first time (tweeners read their start value here).</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="fraction"/> of loop <paramref name="loop"/>, coming from <paramref name="previousLoop"/>.</summary>
    private protected abstract void Render(int previousLoop, int loop, float fraction);

    private protected virtual void OnRewound() { }

    private protected virtual void OnKilled() { }

    internal void ThrowIfNested()
    {
        if (Parent != null) throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence.");
    }

    internal void ThrowIfStarted()
    {
        if (_started || _time > 0f) throw new InvalidOperationException("This setting must be made before the tween starts.");
    }

    internal static void Invoke(TweenCallback? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "Tween callback"); }
    }
}
