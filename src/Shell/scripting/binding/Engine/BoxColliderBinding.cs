/*
 * Registers the box collider's centre and size as writable 3-vectors; everything common to
 * colliders comes from the Collider base class.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.BoxCollider: a box collider; registered on first need.</summary>
internal static class BoxColliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<BoxCollider>.Class(vm, typeof(Collider));
        c.Var("center", k => k.Center, Arg.Vector3, (k, v) => k.Center = v);
        c.Var("size", k => k.Size, Arg.Vector3, (k, v) => k.Size = v);
        c.Close();
    }
}
