/*
 * Exposes Mesh to Lua so that a script can build one from arrays of vertices, triangle indices,
 * texture coordinates and colours.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Mesh: triangles over vertices, with texture coordinates and colours.</summary>
internal static class MeshBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Mesh>.Class(vm, typeof(scenelib.Object));
        EngineObjectMembers.Bind(c);
        c.Constructor(() => new Mesh());
        c.Method("RecalculateBounds", m => m.RecalculateBounds());
        c.Method("Clear", m => m.Clear());
        c.Var("vertexCount", m => m.VertexCount);
        // Getter and setter deal in whole arrays: a script changes the mesh by assigning an array
        // to the variable, which runs the setter.
        c.Var("vertices", m => m.Vertices, Arg.Array<System.Numerics.Vector3>(), (m, v) => m.Vertices = v!);
        c.Var("triangles", m => m.Triangles, Arg.Array<int>(), (m, v) => m.Triangles = v!);
        c.Var("uv", m => m.Uv, Arg.Array<System.Numerics.Vector2>(), (m, v) => m.Uv = v!);
        c.Var("colors", m => m.Colors, Arg.Array<Color>(), (m, v) => m.Colors = v!);
        c.Close();
    }
}
