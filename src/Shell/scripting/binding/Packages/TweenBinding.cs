using ScriptRuntime;
using Stagecraft.Tweening;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.Tweening.Tween: playback control of a running tween or sequence.</summary>
internal static class TweenBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Tween>.Class(vm, null);
        c.Method("Play", t => t.Play());
        c.Method("Pause", t => t.Pause());
        c.Method("TogglePause", t => t.TogglePause());
        c.Method("Restart", t => t.Restart());
        c.Method("Rewind", t => t.Rewind());
        c.Method("Complete", t => t.Complete());
        c.Overloaded("Kill", Forms.Method("complete: bool = false"), s =>
 s.ArgCount switch
        {
            1 => StackResults.NoResult(() => ClassBuilder<Tween>.Self(s, "Kill").Kill()),
            2 => StackResults.NoResult(() => ClassBuilder<Tween>.Self(s, "Kill").Kill(s.CheckBool(2))),
            _ => null,
        });
        c.Method("Goto", Arg.Float, (t, position) => t.Goto(position));
        c.Var("isActive", t => t.IsActive);
        c.Var("isComplete", t => t.IsComplete);
        c.Var("isPlaying", t => t.IsPlaying);
        c.Var("fullDuration", t => t.FullDuration);
        c.Var("elapsed", t => t.Elapsed);
        c.Var("position", t => t.Position);
        c.Var("completedLoops", t => t.CompletedLoops);
        c.Close();
    }
}
