using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Renderer: the base of the drawing components: on or off, draw order, material.</summary>
internal static class RendererBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Renderer>.Class(vm, typeof(ScriptBehaviour));
        c.Var("sortingOrder", r => r.SortingOrder, Arg.Int, (r, v) => r.SortingOrder = v);
        c.Var("material", r => r.Material, Arg.Object<Material>(), (r, v) => r.Material = v);
        c.Var("sharedMaterial", r => r.Material, Arg.Object<Material>(), (r, v) => r.Material = v);
        c.Close();
    }
}
