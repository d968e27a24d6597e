/*
 * Exposes Graphic as a UIBehaviour, the base that more specific drawing classes build on. Scripts
 * can mark parts of it dirty and change its colour, material and raycast flag.
 */
using scenelib.EventSystems;
using scenelib;
using scenelib.UI;
using ScriptRuntime;

namespace ScriptBinding.UI;

/// <summary>scenelib.UI.Graphic: the base of everything a canvas draws.</summary>
internal static class GraphicBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Graphic>.Class(vm, typeof(UIBehaviour));
        c.Method("SetAllDirty", g => g.SetAllDirty());
        c.Method("SetLayoutDirty", g => g.SetLayoutDirty());
        c.Method("SetVerticesDirty", g => g.SetVerticesDirty());
        c.Method("SetMaterialDirty", g => g.SetMaterialDirty());
        // Uses DataVar, which takes no argument converter, unlike the Var calls around it.
        c.DataVar("color", g => g.Color, (g, v) => g.Color = v);
        c.Var("raycastTarget", g => g.RaycastTarget, Arg.Bool, (g, v) => g.RaycastTarget = v);
        c.Var("material", g => g.Material, Arg.Object<Material>(), (g, v) => g.Material = v!);
        // This and the next three variables have no setter, so scripts can only read them.
        c.Var("mainTexture", g => g.MainTexture);
        c.Var("rectTransform", g => g.RectTransform);
        c.Var("canvas", g => g.Canvas);
        c.Var("depth", g => g.Depth);
        c.Close();
    }
}
