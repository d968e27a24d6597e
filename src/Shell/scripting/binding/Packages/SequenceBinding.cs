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
        c.Method("Append", tween, (q, tween) => q.Append(tween!));
        c.Method("Join", tween, (q, tween) => q.Join(tween!));
        c.Method("Insert", Arg.Float, tween, (q, at, tween) => q.Insert(at, tween!));
        c.Method("Prepend", tween, (q, tween) => q.Prepend(tween!));
        c.Method("AppendInterval", Arg.Float, (q, interval) => q.AppendInterval(interval));
        c.Method("PrependInterval", Arg.Float, (q, interval) => q.PrependInterval(interval));
        c.Method("AppendCallback", callback, (q, callback) => q.AppendCallback(callback!));
        c.Method("InsertCallback", Arg.Float, callback, (q, at, callback) => q.InsertCallback(at, callback!));
        c.Method("PrependCallback", callback, (q, callback) => q.PrependCallback(callback!));
        c.Close();
    }
}
