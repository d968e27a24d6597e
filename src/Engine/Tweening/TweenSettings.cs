/*
 * Extends tweens with chainable setters: each writes to the tween it is given and returns that
 * same tween, so the concrete type survives a chain. The longer ease overloads build on the
 * shorter ones, while the curve and function overloads store a delegate and mark the ease as
 * custom. Loops and delay are refused on nested tweens, and the relative flag is refused once a
 * tween has started. Bad arguments throw before the field they would set is written.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening.Plugins.Options;

namespace Stagecraft.Tweening;

/// <summary>Chainable settings and events of tweens: <c>tween.SetEase(Ease.OutBack).SetDelay(1).OnComplete(done)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        // Custom has meaning only together with a function, so it can be reached only through the
        // curve and function overloads below.
        if (ease is Ease.Unset or Ease.Custom) throw new ArgumentException($"{ease} is not an ease to set.", nameof(ease));
        tween.EaseType = ease;
        // Drops the function of an earlier custom ease, so type and function stay in step.
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>An ease with its overshoot (back) or amplitude (elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        // Runs first because it validates: a refused ease throws before the overshoot is touched.
        SetEase(tween, ease);
        tween.Overshoot = overshootOrAmplitude;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        SetEase(tween, ease, amplitude);
        tween.Period = period;
        return tween;
    }

    /// <summary>Eases along a curve; its time axis is stretched so the last key falls on the end of each loop.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        // Read once, here. With a last key at 2, a fraction of 0.5 evaluates the curve at 1.
        float end = curve.Length == 0 ? 1f : curve.Keys[^1].Time;
        // The negated test also catches NaN, which `end <= 0f` would let through.
        if (!(end > 0f)) end = 1f;
        tween.CustomEase = t => curve.Evaluate(t * end);
        tween.EaseType = Ease.Custom;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        // A null function throws before the assignment, leaving the previous ease intact.
        tween.CustomEase = ease ?? throw new ArgumentNullException(nameof(ease));
        tween.EaseType = Ease.Custom;
        return tween;
    }

    /// <summary>Number of loops (-1 for endless), each restarting.</summary>
    public static T SetLoops<T>(this T tween, int loops) where T : Tween => SetLoops(tween, loops, tween.LoopType);

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType) where T : Tween
    {
        tween.ThrowIfNested();
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are -1 (endless) or a count of 0 or more.");
        // A tween that takes no time cannot repeat for ever.
        tween.Loops = loops == 0 ? 1 : loops < 0 && tween.Duration <= 0f ? 1 : loops;
        // The count above was settled from the duration as it is now: 0 becomes 1, and -1 on a
        // zero-length tween becomes 1, while -1 on a one-second tween stays endless.
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.ThrowIfNested();
        // Written as a negated comparison so that NaN is refused along with negative delays.
        if (!(delay >= 0f) || float.IsPositiveInfinity(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay is a finite number of seconds, 0 or more.");
        tween.Delay = delay;
        return tween;
    }

    /// <summary>Whether the tween runs on unscaled (real) time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>
    /// The target is compared by reference when tweens are controlled by target, so pass the same
    /// object later; a value type boxed a second time will not match.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>The end value counts from the start value (end = start + given end).</summary>
    public static Tweener<TValue> SetRelative<TValue>(this Tweener<TValue> tween, bool relative = true)
    {
        // The end value is worked out once, at startup. From a start of 3, a given end of 5
        // becomes 8 when relative; changing the flag afterwards would have no effect on it.
        tween.ThrowIfStarted();
        tween.Relative = relative;
        return tween;
    }

    /// <summary>
    /// Replaces the options as a whole, so leaving out snapping turns it off again. Tweeners read
    /// their options at each render, so a change also reaches a running tween.
    /// </summary>
    public static Tweener<Vector2> SetOptions(this Tweener<Vector2> tween, AxisConstraint axis, bool snapping = false) { tween.Options = new VectorOptions(axis, snapping); return tween; }
    public static Tweener<Vector3> SetOptions(this Tweener<Vector3> tween, AxisConstraint axis, bool snapping = false) { tween.Options = new VectorOptions(axis, snapping); return tween; }
    public static Tweener<Vector4> SetOptions(this Tweener<Vector4> tween, AxisConstraint axis, bool snapping = false) { tween.Options = new VectorOptions(axis, snapping); return tween; }
    public static Tweener<float> SetOptions(this Tweener<float> tween, bool snapping) { tween.Options = new VectorOptions(AxisConstraint.None, snapping); return tween; }

    /// <summary>
    /// Each event holds what was last assigned: a second call replaces the first callback, and null
    /// clears it.
    /// </summary>
    public static T OnStart<T>(this T tween, TweenCallback? callback) where T : Tween { tween.StartCallback = callback; return tween; }
    public static T OnUpdate<T>(this T tween, TweenCallback? callback) where T : Tween { tween.UpdateCallback = callback; return tween; }
    public static T OnStepComplete<T>(this T tween, TweenCallback? callback) where T : Tween { tween.StepCompleteCallback = callback; return tween; }
    public static T OnComplete<T>(this T tween, TweenCallback? callback) where T : Tween { tween.CompleteCallback = callback; return tween; }
    public static T OnKill<T>(this T tween, TweenCallback? callback) where T : Tween { tween.KillCallback = callback; return tween; }
}
