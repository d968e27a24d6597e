using ScriptRuntime;
using Stagecraft.UIEffects;

namespace ScriptBinding.Packages;

/// <summary>Stagecraft.UIEffects.BaseMeshEffect: the base of the UI colour-effect package's effects.</summary>
internal static class UIEffectsMeshEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BaseMeshEffect>.Class(vm, typeof(scenelib.UI.BaseMeshEffect));
        c.Method("SetDirty", e => e.SetDirty());
        c.Close();
    }
}
