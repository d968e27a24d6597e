/*
 * Exposes PolygonCollider2D to Lua, with Collider2D as its base type.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.PolygonCollider2D: a closed polygon collider in the object's plane.</summary>
internal static class PolygonCollider2DBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<PolygonCollider2D>.Class(vm, typeof(Collider2D));
        c.Method("GetTotalPointCount", k => k.GetTotalPointCount());
        // The outline is read and replaced as one array of 2D points; no per-point setter is
        // bound.
        c.Var("points", k => k.Points, Arg.Array<System.Numerics.Vector2>(), (k, v) => k.Points = v!);
        c.Close();
    }
}
