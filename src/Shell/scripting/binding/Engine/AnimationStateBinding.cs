/*
 * Gives scripts one clip's playback state, so that they can seek in it, change its speed, weight
 * and wrap mode, or switch it on and off. A variable is writable only where an argument reader and
 * a setter follow the getter, so name, clip and length can only be read.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AnimationState: one clip's playback inside a legacy animation; registered on first need.</summary>
internal static class AnimationStateBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AnimationState>.Class(vm, typeof(TrackedReference));
        c.Var("name", a => a.Name);
        c.Var("clip", a => a.Clip);
        c.Var("time", a => a.Time, Arg.Float, (a, v) => a.Time = v);
        c.Var("normalizedTime", a => a.NormalizedTime, Arg.Float, (a, v) => a.NormalizedTime = v);
        c.Var("speed", a => a.Speed, Arg.Float, (a, v) => a.Speed = v);
        c.Var("wrapMode", a => a.WrapMode, Arg.Enum<WrapMode>(), (a, v) => a.WrapMode = v);
        c.Var("enabled", a => a.Enabled, Arg.Bool, (a, v) => a.Enabled = v);
        c.Var("weight", a => a.Weight, Arg.Float, (a, v) => a.Weight = v);
        c.Var("length", a => a.Length);
        c.Close();
    }
}
