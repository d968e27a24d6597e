using ScriptRuntime;
using Stagecraft.UIEffects;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.UIEffects.ShinyEffect: a band of light sweeping across its graphic.</summary>
internal static class ShinyEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ShinyEffect>.Class(vm, typeof(BaseMaterialEffect));
        c.Overloaded("Play", Forms.Method("loop: bool = false"), s =>
 s.ArgCount switch
        {
            1 => NoResult(() => Self(s).Play()),
            2 => NoResult(() => Self(s).Play(s.CheckBool(2))),
            _ => null,
        });
        c.Method("Stop", e => e.Stop());
        c.Var("location", e => e.Location, Arg.Float, (e, v) => e.Location = v);
        c.Var("width", e => e.Width, Arg.Float, (e, v) => e.Width = v);
        c.Var("rotation", e => e.Rotation, Arg.Float, (e, v) => e.Rotation = v);
        c.Var("softness", e => e.Softness, Arg.Float, (e, v) => e.Softness = v);
        c.Var("brightness", e => e.Brightness, Arg.Float, (e, v) => e.Brightness = v);
        c.Var("gloss", e => e.Gloss, Arg.Float, (e, v) => e.Gloss = v);
        c.Var("duration", e => e.Duration, Arg.Float, (e, v) => e.Duration = v);
        c.Var("loopDelay", e => e.LoopDelay, Arg.Float, (e, v) => e.LoopDelay = v);
        c.Var("isPlaying", e => e.IsPlaying);
        c.Close();

        static ShinyEffect Self(LuaStack s) => ClassBuilder<ShinyEffect>.Self(s, "Play");
    }
}
