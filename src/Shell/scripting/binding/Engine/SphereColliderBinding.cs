/*
 * Exposes SphereCollider to Lua, adding a centre and radius, both readable and writable, to what
 * the Collider base type offers.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.SphereCollider: a ball collider; registered on first need.</summary>
internal static class SphereColliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SphereCollider>.Class(vm, typeof(Collider));
        c.Var("center", k => k.Center, Arg.Vector3, (k, v) => k.Center = v);
        c.Var("radius", k => k.Radius, Arg.Float, (k, v) => k.Radius = v);
        c.Close();
    }
}
