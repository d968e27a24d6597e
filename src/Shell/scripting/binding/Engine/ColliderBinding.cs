/*
 * Gives scripts the 3D collider's closest-point query and trigger flag, with Behaviour as the
 * script base that already binds the enabled switch.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Collider: the base of the 3D colliders.</summary>
internal static class ColliderBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Collider>.Class(vm, typeof(Behaviour));
        c.Method("ClosestPoint", Arg.Vector3, (k, position) => k.ClosestPoint(position));
        c.Var("isTrigger", k => k.IsTrigger, Arg.Bool, (k, v) => k.IsTrigger = v);
        c.Close();
    }
}
