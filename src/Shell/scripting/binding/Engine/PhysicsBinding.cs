/*
 * Offers ray queries and gravity to Lua as a static table. Both ray functions first pass the stack
 * to Query, which checks the argument types and fills in defaults; its null is passed on as "no
 * form fits". Raycast then reports the hit as separate results, while RaycastAll returns an array
 * of colliders only.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>
/// scenelib.Physics: ray queries and gravity. A hit has no table of its own, so <c>Raycast</c> returns its parts:
/// found, collider, point, normal, distance.
/// </summary>
internal static class PhysicsBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<object>.StaticClass(vm, typeof(Physics));
        c.Overloaded("Raycast", Forms.Static("origin: Vector3, direction: Vector3, maxDistance: float = infinite, layerMask: int = all -> bool, Collider, Vector3, Vector3, float"), s => Query(s) is { } q ? PushHit(s, q) : null);
        c.Overloaded("RaycastAll", Forms.Static("origin: Vector3, direction: Vector3, maxDistance: float = infinite, layerMask: int = all -> Collider[]"), s =>
 Query(s) is { } q
            ? s.Return(Array.ConvertAll(Physics.RaycastAll(q.Ray, q.MaxDistance, q.LayerMask), static h => h.Collider))
            : null);
        c.StaticVar("gravity", () => Physics.Gravity, Arg.Vector3, v => Physics.Gravity = v);
        c.Close();
    }

    /// <summary>(origin, direction [, maxDistance [, layerMask]]), or null when the arguments take no such form.</summary>
    private static (Ray Ray, float MaxDistance, int LayerMask)? Query(LuaStack s)
    {
        int count = s.ArgCount;
        // Types are tested before any Check call, so a mismatch ends in null here and not in a
        // failed conversion.
        if (count is < 2 or > 4 || !s.IsType<System.Numerics.Vector3>(1) || !s.IsType<System.Numerics.Vector3>(2)) return null;
        if ((count >= 3 && !s.IsNumber(3)) || (count == 4 && !s.IsNumber(4))) return null;
        var ray = new Ray(s.CheckVector3(1), s.CheckVector3(2));
        // With two arguments the ray has no length limit and the mask is ~0, all 32 bits set, so
        // no layer is left out. A mask needs a distance before it, because the arguments are
        // positional.
        return (ray, count >= 3 ? s.CheckFloat(3) : float.PositiveInfinity, count == 4 ? s.CheckInt(4) : ~0);
    }

    /// <summary>
    /// The returned number must equal the count of values pushed: 1 on a miss, 5 on a hit. Push
    /// order is the order in which the script receives them.
    /// </summary>
    private static int PushHit(LuaStack s, (Ray Ray, float MaxDistance, int LayerMask) q)
    {
        if (!Physics.Raycast(q.Ray, out var hit, q.MaxDistance, q.LayerMask))
        {
            // A miss pushes false alone, so the other variables of a Lua multiple assignment
            // become nil.
            s.Push(false);
            return 1;
        }
        s.Push(true);
        s.PushObject(hit.Collider);
        s.Push(hit.Point);
        s.Push(hit.Normal);
        s.Push(hit.Distance);
        return 5;
    }
}
