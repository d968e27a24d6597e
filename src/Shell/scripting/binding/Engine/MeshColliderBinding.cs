using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.MeshCollider: a collider made of a mesh's triangles; registered on first need.</summary>
internal static class MeshColliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<MeshCollider>.Class(vm, typeof(Collider));
        c.Var("sharedMesh", k => k.SharedMesh, Arg.Object<Mesh>(), (k, v) => k.SharedMesh = v);
        c.Close();
    }
}
