/*
 * Registers animation clips with a read-only length, and binds the shared engine object members
 * itself because its script base, scenelib.Object, supplies none.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AnimationClip: keyframed tracks; registered on first need.</summary>
internal static class AnimationClipBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AnimationClip>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        c.Var("length", a => a.Length);
        c.Close();
    }
}
