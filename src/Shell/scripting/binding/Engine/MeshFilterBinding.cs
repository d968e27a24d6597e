/*
 * Exposes MeshFilter to Lua, with Component as its base type.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.MeshFilter: the mesh an object takes its shape from.</summary>
internal static class MeshFilterBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<MeshFilter>.Class(vm, typeof(Component));
        c.Var("mesh", f => f.Mesh, Arg.Object<Mesh>(), (f, v) => f.Mesh = v);
        // Reads and writes the same property as "mesh", so assigning either name changes both.
        c.Var("sharedMesh", f => f.Mesh, Arg.Object<Mesh>(), (f, v) => f.Mesh = v);
        c.Close();
    }
}
