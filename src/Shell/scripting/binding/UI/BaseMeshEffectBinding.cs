/*
 * Exposes BaseMeshEffect as a UIBehaviour whose graphic can be read but not assigned; the gradient
 * binding names it as its base.
 */
using scenelib.EventSystems;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.BaseMeshEffect: changes the mesh of its graphic.</summary>
internal static class BaseMeshEffectBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BaseMeshEffect>.Class(vm, typeof(UIBehaviour));
        c.Var("graphic", e => e.Graphic);
        c.Close();
    }
}
