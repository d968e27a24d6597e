namespace Stagecraft.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. <see cref="Append"/> places a tween after everything so far, <see cref="Join"/>
/// at the start of the last one placed, <see cref="Insert"/> at a given time. Nested tweens belong to the sequence:
/// they start (and read their start values) when the timeline reaches them. The layout is fixed once it starts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private float _lastPlaced;
    private float _localTime = BeforeStart;

    /// <summary>Marks "before the first item", so callbacks placed at 0 run on the first render.</summary>
    private const float BeforeStart = -1f;

    internal Sequence() : base(Ease.Linear) { }

    public Sequence Append(Tween tween) => Place(Duration, tween);

    public Sequence Join(Tween tween) => Place(_lastPlaced, tween);

    public Sequence Insert(float atPosition, Tween tween) => Place(CheckedTime(atPosition), tween);

    public Sequence Prepend(Tween tween)
    {
        CheckNestable(tween);
        Shift(tween.FullDuration);
        return Place(0f, tween);
    }

    public Sequence AppendInterval(float interval)
    {
        ThrowIfStarted();
        _lastPlaced = Duration;
        Duration += CheckedTime(interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        ThrowIfStarted();
        Shift(CheckedTime(interval));
        return this;
    }

    public Sequence AppendCallback(TweenCallback callback) => PlaceCallback(Duration, callback);

    public Sequence InsertCallback(float atPosition, TweenCallback callback) => PlaceCallback(CheckedTime(atPosition), callback);

    public Sequence PrependCallback(TweenCallback callback) => PlaceCallback(0f, callback);

    private static float CheckedTime(float seconds) =>
        seconds >= 0f && float.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Sequence times must be finite and 0 or more.");

    private void CheckNestable(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.IsKilled) throw new ArgumentException("A killed tween cannot be added to a sequence.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("The tween is already inside a sequence.", nameof(tween));
        if (tween.HasStarted || tween.Position > 0f) throw new ArgumentException("Only a tween that has not started can be added to a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween with endless loops cannot be added to a sequence.", nameof(tween));
    }

    private Sequence Place(float time, Tween tween)
    {
        CheckNestable(tween);
        tween.Manager?.Detach(tween);
        tween.Parent = this;
        InsertItem(new SequenceItem(time, tween, null));
        _lastPlaced = time;
        Duration = MathF.Max(Duration, time + tween.FullDuration);
        return this;
    }

    private Sequence PlaceCallback(float time, TweenCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted();
        InsertItem(new SequenceItem(time, null, callback));
        _lastPlaced = time;
        Duration = MathF.Max(Duration, time);
        return this;
    }

    /// <summary>Keeps items in time order; items at the same time stay in the order they were placed.</summary>
    private void InsertItem(SequenceItem item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Time > item.Time) i--;
        _items.Insert(i, item);
    }

    private void Shift(float by)
    {
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Time = _items[i].Time + by };
        _lastPlaced += by;
        Duration += by;
    }

    private protected override void Startup() { }

    private protected override void Render(int previousLoop, int loop, float fraction)
    {
        float target = Duration * EasedFraction(loop, fraction);
        if (loop != previousLoop)
        {
            MoveTo(LoopEnd(previousLoop), fire: true);
            for (int l = Math.Max(previousLoop + 1, loop - 2); l <= loop; l++)
            {
                float start = Duration - LoopEnd(l);
                if (_localTime != start)
                {
                    // A restart jumps back without running callbacks; those at 0 run again on the way forward.
                    MoveTo(start, fire: false);
                    if (start == 0f) _localTime = BeforeStart;
                }
                if (l < loop) MoveTo(LoopEnd(l), fire: true);
            }
        }
        MoveTo(target, fire: true);
    }

    private float LoopEnd(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : Duration;

    private protected override void OnRewound() => _localTime = BeforeStart;

    private protected override void OnKilled()
    {
        foreach (var item in _items) item.Tween?.KillInternal();
    }

    /// <summary>
    /// Moves the timeline from where it stands to <paramref name="target"/>: forwards in time order, backwards in reverse
    /// order (so earlier tweens restore their values last), running the callbacks passed when <paramref name="fire"/>.
    /// </summary>
    private void MoveTo(float target, bool fire)
    {
        float from = _localTime;
        if (target >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Tween is { } tween) Step(tween, from - item.Time, target - item.Time);
                else if (fire && item.Time > from && item.Time <= target) Invoke(item.Callback);
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Tween is { } tween) Step(tween, from - item.Time, target - item.Time);
                else if (fire && item.Time >= target && item.Time < from) Invoke(item.Callback);
            }
        }
        _localTime = target;
    }

    private static void Step(Tween tween, float from, float to)
    {
        if (tween.IsKilled) return;
        float full = tween.FullDuration;
        if (to < 0f && !tween.HasStarted) return;
        if (from >= full && to >= full && tween.IsComplete) return;
        if (from < 0f && to < 0f) return;
        tween.GotoInternal(MathF.Max(to, 0f));
    }

    private readonly record struct SequenceItem(float Time, Tween? Tween, TweenCallback? Callback);
}
