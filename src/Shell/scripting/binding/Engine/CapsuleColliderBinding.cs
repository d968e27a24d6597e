/*
 * Registers the capsule collider's shape as writable variables on top of Collider. The direction
 * crosses as a plain integer, not as a script enum.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.CapsuleCollider: a capsule collider; registered on first need.</summary>
internal static class CapsuleColliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CapsuleCollider>.Class(vm, typeof(Collider));
        c.Var("center", k => k.Center, Arg.Vector3, (k, v) => k.Center = v);
        c.Var("radius", k => k.Radius, Arg.Float, (k, v) => k.Radius = v);
        c.Var("height", k => k.Height, Arg.Float, (k, v) => k.Height = v);
        c.Var("direction", k => k.Direction, Arg.Int, (k, v) => k.Direction = v);
        c.Close();
    }
}
