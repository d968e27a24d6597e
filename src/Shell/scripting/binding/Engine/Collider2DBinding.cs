/*
 * Gives scripts the flat collider's point test, trigger flag and offset, in 2-vectors throughout;
 * the script base Behaviour supplies the enabled switch, so it is not bound here.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Collider2D: the base of flat colliders.</summary>
internal static class Collider2DBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Collider2D>.Class(vm, typeof(Behaviour));
        c.Method("OverlapPoint", Arg.Vector2, (k, point) => k.OverlapPoint(point));
        c.Var("isTrigger", k => k.IsTrigger, Arg.Bool, (k, v) => k.IsTrigger = v);
        c.Var("offset", k => k.Offset, Arg.Vector2, (k, v) => k.Offset = v);
        c.Close();
    }
}
