using scenelib;
using ScriptRuntime;
using Stagecraft.Tweening;
using Stagecraft.Tweening.Core;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Tweens: starts tweens and controls them by target.</summary>
internal static class TweensBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Tweens));
        c.Overloaded("To", Forms.Static(
            "setter: TweenSetter_float, startValue: float, endValue: float, duration: float -> Tweener",
            "getter: TweenGetter_float, setter: TweenSetter_float, endValue: float, duration: float -> Tweener",
            "getter: TweenGetter_scenelib_Color, setter: TweenSetter_scenelib_Color, endValue: Color, duration: float -> Tween",
            "getter: TweenGetter_System_Numerics_Vector3, setter: TweenSetter_System_Numerics_Vector3, endValue: Vector3, duration: float -> Tween",
            "getter: TweenGetter_System_Numerics_Vector2, setter: TweenSetter_System_Numerics_Vector2, endValue: Vector2, duration: float -> Tween"), s => s.ArgCount switch
        {
            4 when s.IsType<TweenSetter<float>>(1) && s.IsNumber(2) => s.Return(Tweens.To(s.CheckDelegate<TweenSetter<float>>(1)!, s.CheckFloat(2), s.CheckFloat(3), s.CheckFloat(4))),
            4 when s.IsType<TweenGetter<float>>(1) => s.Return(Tweens.To(s.CheckDelegate<TweenGetter<float>>(1)!, s.CheckDelegate<TweenSetter<float>>(2)!, s.CheckFloat(3), s.CheckFloat(4))),
            4 when s.IsType<TweenGetter<Color>>(1) => s.Return(Tweens.To(s.CheckDelegate<TweenGetter<Color>>(1)!, s.CheckDelegate<TweenSetter<Color>>(2)!, s.CheckColor(3), s.CheckFloat(4))),
            4 when s.IsType<TweenGetter<System.Numerics.Vector3>>(1) => s.Return(Tweens.To(s.CheckDelegate<TweenGetter<System.Numerics.Vector3>>(1)!, s.CheckDelegate<TweenSetter<System.Numerics.Vector3>>(2)!, s.CheckVector3(3), s.CheckFloat(4))),
            4 when s.IsType<TweenGetter<System.Numerics.Vector2>>(1) => s.Return(Tweens.To(s.CheckDelegate<TweenGetter<System.Numerics.Vector2>>(1)!, s.CheckDelegate<TweenSetter<System.Numerics.Vector2>>(2)!, s.CheckVector2(3), s.CheckFloat(4))),
            _ => null,
        });
        c.Overloaded("PathTo", PathForms, s => Path(s, local: false));
        c.Overloaded("LocalPathTo", PathForms, s => Path(s, local: true));
        c.Function("Sequence", Tweens.Sequence);
        c.Overloaded("Kill", Forms.Static("target: any, complete: bool = false -> int"), s => s.ArgCount switch
        {
            1 => s.Return(Tweens.Kill(s.ToObject(1)!)),
            2 => s.Return(Tweens.Kill(s.ToObject(1)!, s.CheckBool(2))),
            _ => null,
        });
        c.Function("Complete", Arg.Any, target => Tweens.Complete(target!));
        c.Function("Pause", Arg.Any, target => Tweens.Pause(target!));
        c.Function("Play", Arg.Any, target => Tweens.Play(target!));
        c.Function("Restart", Arg.Any, target => Tweens.Restart(target!));
        c.Function("IsTweening", Arg.Any, target => Tweens.IsTweening(target!));
        c.Overloaded("KillAll", Forms.Static("complete: bool = false -> int"), s => s.ArgCount switch
        {
            0 => s.Return(Tweens.KillAll()),
            1 => s.Return(Tweens.KillAll(s.CheckBool(1))),
            _ => null,
        });
        c.StaticVar("defaultEase", () => Tweens.DefaultEase, Arg.Enum<Ease>(), v => Tweens.DefaultEase = v);
        c.StaticVar("defaultAutoKill", () => Tweens.DefaultAutoKill, Arg.Bool, v => Tweens.DefaultAutoKill = v);
        c.Close();
    }

    private static readonly Forms PathForms = Forms.Static(
        "transform: Transform, waypoints: Vector3[], duration: float, pathType: PathType = Linear, pathMode: PathMode = Full3D, closed: bool = false, lookAhead: float = none -> Tween");

    /// <summary>(transform, waypoints, duration[, pathType[, pathMode[, closed[, lookAhead]]]]) to a path tween.</summary>

    private static int? Path(LuaStack s, bool local)
    {
        // Null for a count outside 3 to 7, in line with the other overloads, before any argument
        // is read.
        if (s.ArgCount is < 3 or > 7) return null;
        var transform = s.CheckObject<Transform>(1)!;
        var waypoints = s.CheckArray<System.Numerics.Vector3>(2)!;
        float duration = s.CheckFloat(3);
        // Options are positional, so a later one needs all those before it. Four arguments set the
        // path type and leave the mode at Full3D.
        var type = s.ArgCount >= 4 ? s.CheckEnum<PathType>(4) : PathType.Linear;
        var mode = s.ArgCount >= 5 ? s.CheckEnum<PathMode>(5) : PathMode.Full3D;
        var tween = local ? transform.LocalPathTo(waypoints, duration, type, mode) : transform.PathTo(waypoints, duration, type, mode);
        // With six arguments only SetClosed runs; with fewer, neither setter is called and the
        // tween keeps its own state.
        if (s.ArgCount >= 6) tween.SetClosed(s.CheckBool(6));
        if (s.ArgCount >= 7) tween.SetLookAt(s.CheckFloat(7));
        // The cast passes the result as Tween, the type that TweenBinding registers.
        return s.Return((Tween)tween);
    }
}
