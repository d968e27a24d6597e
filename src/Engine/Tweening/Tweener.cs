using Stagecraft.Tweening.Core;
using Stagecraft.Tweening.Plugins.Options;

namespace Stagecraft.Tweening;

/// <summary>
/// A tween of one value from where it stands when the tween starts (after its delay) to an end value, read through a
/// getter and written through a setter.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly TweenGetter<T> _getter;
    private readonly TweenSetter<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private readonly T _givenEnd;
    private T _start = default!;
    private T _end;

    internal VectorOptions Options;

    internal Tweener(TweenGetter<T> getter, TweenSetter<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
        : base(Tweens.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (!(duration >= 0f) || float.IsPositiveInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        _plugin = plugin;
        _givenEnd = _end = endValue;
        Duration = duration;
    }

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue => _start;

    public T EndValue => _end;

    private protected override void Startup()
    {
        _start = _getter();
        _end = Relative ? _plugin.Add(_start, _givenEnd) : _givenEnd;
    }

    private protected override void Render(int previousLoop, int loop, float fraction)
    {
        float t = EasedFraction(loop, fraction);
        T from = _start, to = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            from = _plugin.Offset(_start, _start, _end, loop);
            to = _plugin.Offset(_end, _start, _end, loop);
        }
        _setter(_plugin.Lerp(from, to, t, Options));
    }
}
