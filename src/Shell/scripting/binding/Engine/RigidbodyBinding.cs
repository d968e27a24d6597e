/*
 * Gives scripts the motion state of a physics body and two ways to push it, each call or
 * assignment going straight to the component.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Rigidbody: a body moved by velocity and gravity on the fixed step; registered on first need.</summary>
internal static class RigidbodyBinding
{
    public static void Register(LuaVm vm)
    {
        // Naming ScriptBehaviour as the base is what lets scripts use the members bound there on a
        // body, so they aren't repeated here.
        var c = ClassBuilder<Rigidbody>.Class(vm, typeof(ScriptBehaviour));
        c.Method("AddForce", Arg.Vector3, (b, force) => b.AddForce(force));
        c.Method("AddImpulse", Arg.Vector3, (b, impulse) => b.AddImpulse(impulse));
        c.Var("mass", b => b.Mass, Arg.Float, (b, v) => b.Mass = v);
        c.Var("velocity", b => b.Velocity, Arg.Vector3, (b, v) => b.Velocity = v);
        c.Var("drag", b => b.Drag, Arg.Float, (b, v) => b.Drag = v);
        c.Var("useGravity", b => b.UseGravity, Arg.Bool, (b, v) => b.UseGravity = v);
        c.Var("isKinematic", b => b.IsKinematic, Arg.Bool, (b, v) => b.IsKinematic = v);
        c.Close();
    }
}
