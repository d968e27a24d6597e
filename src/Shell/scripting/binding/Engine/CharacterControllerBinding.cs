/*
 * Registers the script-moved capsule on top of Collider: its shape and slope limit are writable,
 * while the grounded state, collision flags and velocity are read-only.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.CharacterController: a capsule moved by scripts that slides along colliders; registered on first need.</summary>
internal static class CharacterControllerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<CharacterController>.Class(vm, typeof(Collider));
        // The cast gives scripts the flags as a plain integer, the same form as the collisionFlags
        // variable, so the two can be compared directly.
        c.Method("Move", Arg.Vector3, (k, motion) => (int)k.Move(motion));
        c.Var("center", k => k.Center, Arg.Vector3, (k, v) => k.Center = v);
        c.Var("radius", k => k.Radius, Arg.Float, (k, v) => k.Radius = v);
        c.Var("height", k => k.Height, Arg.Float, (k, v) => k.Height = v);
        c.Var("slopeLimit", k => k.SlopeLimit, Arg.Float, (k, v) => k.SlopeLimit = v);
        c.Var("isGrounded", k => k.IsGrounded);
        c.Var("collisionFlags", k => (int)k.CollisionFlags);
        c.Var("velocity", k => k.Velocity);
        c.Close();
    }
}
