/*
 * Registers sound clips with a read-only length, plus the shared engine object members that its
 * base, scenelib.Object, does not supply.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AudioClip: encoded sound data.</summary>
internal static class AudioClipBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AudioClip>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        c.Var("length", a => a.Length);
        c.Close();
    }
}
