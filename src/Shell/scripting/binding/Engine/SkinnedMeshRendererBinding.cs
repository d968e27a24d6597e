/*
 * Exposes SkinnedMeshRenderer to Lua, with Renderer as its base type, so that scripts can set its
 * mesh, bones and skinning quality.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SkinnedMeshRenderer: a mesh moved by bones (set-up only).</summary>
internal static class SkinnedMeshRendererBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SkinnedMeshRenderer>.Class(vm, typeof(Renderer));
        c.Var("sharedMesh", r => r.SharedMesh, Arg.Object<Mesh>(), (r, v) => r.SharedMesh = v);
        // Bones are exchanged as a whole array of Transform, while the root bone is a separate
        // single reference.
        c.Var("bones", r => r.Bones, Arg.Array<Transform>(), (r, v) => r.Bones = v!);
        c.Var("rootBone", r => r.RootBone, Arg.Object<Transform>(), (r, v) => r.RootBone = v);
        c.Var("quality", r => r.Quality, Arg.Enum<SkinWeights>(), (r, v) => r.Quality = v);
        c.Var("updateWhenOffscreen", r => r.UpdateWhenOffscreen, Arg.Bool, (r, v) => r.UpdateWhenOffscreen = v);
        c.Close();
    }
}
