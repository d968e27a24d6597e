/*
 * Registers Sequence for scripts with Tween as its base, so playback control comes from
 * TweenBinding and only the timeline-building methods are added here. Two converters, one for
 * tweens and one for callbacks, are shared by these methods.
 */
using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Sequence: tweens and callbacks placed on one timeline.</summary>
internal static class SequenceBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Sequence>.Class(vm, typeof(Tween));
        var tween = Arg.Object<Tween>();
        var callback = Arg.Delegate<TweenCallback>();
        c.Method("Append", tween, (q, t) => q.Append(t!));
        c.Method("Join", tween, (q, t) => q.Join(t!));
        // The time comes before the tween, as it comes before the callback in InsertCallback.
        c.Method("Insert", Arg.Float, tween, (q, at, t) => q.Insert(at, t!));
        c.Method("Prepend", tween, (q, t) => q.Prepend(t!));
        c.Method("AppendInterval", Arg.Float, (q, i) => q.AppendInterval(i));
        c.Method("PrependInterval", Arg.Float, (q, i) => q.PrependInterval(i));
        c.Method("AppendCallback", callback, (q, f) => q.AppendCallback(f!));
        c.Method("InsertCallback", Arg.Float, callback, (q, at, f) => q.InsertCallback(at, f!));
        c.Method("PrependCallback", callback, (q, f) => q.PrependCallback(f!));
        c.Close();
    }
}
