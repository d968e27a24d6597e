using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AudioBehaviour: the base of the sound components.</summary>
internal static class AudioBehaviourBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AudioBehaviour>.Class(vm, typeof(ScriptBehaviour));
        c.Close();
    }
}
