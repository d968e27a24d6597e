/*
 * Creates tweens, registers them with the current world's manager, and controls them in bulk. The
 * typed factory methods pair a getter and setter with the plugin for their value type and pass
 * through one generic starter. No start value is read at creation; the tweener calls its getter at
 * startup, which leaves room for chained settings. The control methods hand an action to a shared
 * loop over the manager's list, so they reach tweens of the current world and not those of
 * another.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening.Core;

namespace Stagecraft.Tweening;

/// <summary>
/// Makes tweens and controls them by target. Every tween made here plays at once, in the current world, from the next
/// frame on.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of new tweeners (sequences run linearly unless told otherwise).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    public static bool DefaultAutoKill { get; set; } = true;

    /// <summary>
    /// The value type selects the plugin, which supplies the interpolation, the addition for
    /// relative ends and the offset for incremental loops. A new value type needs its own plugin
    /// and overload.
    /// </summary>
    public static Tweener<float> To(TweenGetter<float> getter, TweenSetter<float> setter, float endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Float);
    public static Tweener<double> To(TweenGetter<double> getter, TweenSetter<double> setter, double endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Double);
    public static Tweener<int> To(TweenGetter<int> getter, TweenSetter<int> setter, int endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Int);
    public static Tweener<uint> To(TweenGetter<uint> getter, TweenSetter<uint> setter, uint endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.UInt);
    public static Tweener<long> To(TweenGetter<long> getter, TweenSetter<long> setter, long endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Long);
    public static Tweener<ulong> To(TweenGetter<ulong> getter, TweenSetter<ulong> setter, ulong endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.ULong);
    /// <summary>
    /// A null end text is taken as an empty one, whereas a null rect offset below is refused.
    /// </summary>
    public static Tweener<string> To(TweenGetter<string> getter, TweenSetter<string> setter, string endValue, float duration) => Start(getter, setter, endValue ?? "", duration, TweenPlugins.String);
    public static Tweener<Vector2> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Vector2);
    public static Tweener<Vector3> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Vector3);
    public static Tweener<Vector4> To(TweenGetter<Vector4> getter, TweenSetter<Vector4> setter, Vector4 endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Vector4);
    public static Tweener<Quaternion> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Quaternion endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Quaternion);
    public static Tweener<Color> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Color);
    public static Tweener<Rect> To(TweenGetter<Rect> getter, TweenSetter<Rect> setter, Rect endValue, float duration) => Start(getter, setter, endValue, duration, TweenPlugins.Rect);
    public static Tweener<RectOffset> To(TweenGetter<RectOffset> getter, TweenSetter<RectOffset> setter, RectOffset endValue, float duration) =>
        Start(getter, setter, endValue ?? throw new ArgumentNullException(nameof(endValue)), duration, TweenPlugins.RectOffset);

    /// <summary>A tween of a number that lives only in the tween: each step hands the new value to <paramref name="setter"/>.</summary>
    public static Tweener<float> To(TweenSetter<float> setter, float startValue, float endValue, float duration)
    {
        // Checked here because the tweener receives the wrapping lambda, which is never null, and
        // so could not notice a missing setter.
        ArgumentNullException.ThrowIfNull(setter);
        // Both lambdas capture this variable. It supplies the start value at startup and then
        // follows each step; with a start of 2 and a relative end of 3, the tween runs to 5.
        float current = startValue;
        return To(() => current, v => { current = v; setter(v); }, endValue, duration);
    }

    /// <summary>A tween of a colour's alpha alone; red, green and blue are read again at every step.</summary>
    public static Tweener<float> ToAlpha(TweenGetter<Color> getter, TweenSetter<Color> setter, float endAlpha, float duration)
    {
        // Both delegates are wrapped below, so a null would otherwise surface only when the tween
        // first runs.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // Because the whole colour is fetched anew before alpha is replaced, a change made to red
        // between two steps survives.
        return To(() => getter().A, a => { var c = getter(); c.A = a; setter(c); }, endAlpha, duration);
    }

    /// <summary>An empty sequence, playing; fill it in the frame it is made.</summary>
    public static Sequence Sequence()
    {
        var sequence = new Sequence();
        TweenManager.Current.Add(sequence);
        return sequence;
    }

    internal static Tweener<T> Start<T>(TweenGetter<T> getter, TweenSetter<T> setter, T endValue, float duration, TweenPlugin<T> plugin)
    {
        // The constructor validates the delegates and the duration, so a bad argument throws
        // before anything is registered.
        var tween = new Tweener<T>(getter, setter, endValue, duration, plugin);
        TweenManager.Current.Add(tween);
        return tween;
    }

    /// <summary>Kills the top-level tweens of <paramref name="target"/> (completing them first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    /// <summary>
    /// The returned number counts the tweens the action was applied to, not those it changed:
    /// pausing a target with three live tweens, one already paused, returns 3.
    /// </summary>
    public static int Complete(object target) => ForTarget(target, static t => t.Complete());

    public static int Pause(object target) => ForTarget(target, static t => t.Pause());

    public static int Play(object target) => ForTarget(target, static t => t.Play());

    public static int Restart(object target) => ForTarget(target, static t => t.Restart());

    /// <summary>
    /// Skips the target check on purpose: a null target tells the loop to apply no filter.
    /// </summary>
    public static int KillAll(bool complete = false) => ForEach(null, t => t.Kill(complete));

    /// <summary>
    /// Asks for a playing tween, so a target whose tweens are all paused gives false although they
    /// still count as active.
    /// </summary>
    public static bool IsTweening(object target)
    {
        foreach (var t in TweenManager.Current.Tweens)
            if (t.IsPlaying && t.Manager != null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Live top-level tweens of the current world.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            // Paused tweens are included; killed ones and those without a manager are not.
            foreach (var t in TweenManager.Current.Tweens)
                if (!t.IsKilled && t.Manager != null) n++;
            return n;
        }
    }

    private static int ForTarget(object target, Action<Tween> action)
    {
        // Null must stop here, since the loop below reads it as every target: killing by a null
        // target would otherwise kill everything.
        ArgumentNullException.ThrowIfNull(target);
        return ForEach(target, action);
    }

    private static int ForEach(object? target, Action<Tween> action)
    {
        int n = 0;
        // Loops over a copy because an action may run callbacks that add or remove tweens, which
        // would disturb the enumeration. Tweens added meanwhile are not visited.
        foreach (var t in TweenManager.Current.Tweens.ToArray())
        {
            // Tested as each tween's turn comes, since an earlier action may have killed a later
            // entry of the copy. With tweens A and B, if killing A also kills B, B is skipped and
            // the count is 1.
            if (t.IsKilled || t.Manager == null || (target != null && !ReferenceEquals(t.Target, target))) continue;
            // An exception escaping the action ends the loop, leaving later tweens untouched.
            action(t);
            n++;
        }
        return n;
    }
}
