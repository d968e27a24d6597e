/*
 * Gives scripts the legacy animation player by describing it to a class builder on one Lua state.
 * Register opens the builder with ScriptBehaviour as the script base, adds the engine members,
 * lets ExtensionMethods add the shell's own group and closes the builder last. The lambdas only
 * run later, when a script uses the member.
 */
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Animation: the legacy clip player; registered on first need.</summary>
internal static class AnimationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Animation>.Class(vm, typeof(ScriptBehaviour));
        // Slot 1 holds the object itself, so a count of 1 is a bare Play() and 2 brings the name
        // in slot 2; null means no form fits.
        c.Overloaded("Play", Forms.Method(" -> bool", "name: string -> bool"), s => s.ArgCount switch
        {
            1 => s.Return(ClassBuilder<Animation>.Self(s, "Play").Play()),
            2 => s.Return(ClassBuilder<Animation>.Self(s, "Play").Play(s.CheckString(2)!)),
            _ => null,
        });
        c.Overloaded("Stop", Forms.Method("", "name: string"), s =>
 s.ArgCount switch
        {
            1 => NoResult(() => ClassBuilder<Animation>.Self(s, "Stop").Stop()),
            2 => NoResult(() => ClassBuilder<Animation>.Self(s, "Stop").Stop(s.CheckString(2)!)),
            _ => null,
        });
        // Differs from the isPlaying variable below only in the case of one letter: this one needs
        // a state name, the variable takes none.
        c.Method("IsPlaying", Arg.String, (a, name) => a.IsPlayingState(name!));
        c.Method("AddClip", Arg.Object<AnimationClip>(), Arg.String, (a, clip, name) => a.AddClip(clip!, name!));
        c.Method("RemoveClip", Arg.String, (a, name) => a.RemoveClip(name!));
        c.Method("Sample", a => a.Sample());
        c.Method("get_Item", Arg.String, (a, name) => a[name!]);
        c.Var("isPlaying", a => a.IsPlaying);
        c.Var("clip", a => a.Clip, Arg.Object<AnimationClip>(), (a, v) => a.Clip = v);
        c.Var("playAutomatically", a => a.PlayAutomatically, Arg.Bool, (a, v) => a.PlayAutomatically = v);
        c.Var("wrapMode", a => a.WrapMode, Arg.Enum<WrapMode>(), (a, v) => a.WrapMode = v);
        c.Var("clipCount", a => a.ClipCount);
        ExtensionMethods.BindAnimation(c);
        c.Close();
    }
}
