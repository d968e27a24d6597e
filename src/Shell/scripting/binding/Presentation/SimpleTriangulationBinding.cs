using System.Numerics;
using ScriptRuntime;

namespace ScriptBinding.Presentation;

/// <summary>SimpleTriangulation (global): ear clipping of a planar polygon into triangle indices.</summary>
internal static class SimpleTriangulationBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<SimpleTriangulation>.Class(vm, null);
        var points = Arg.Array<Vector3>();
        var axis = Arg.Enum<Vectortype>();
        c.Function("Get", points, axis, (points, axis) => SimpleTriangulation.Get(points!, axis));
        c.Method("SetPoints", points, axis, (t, points, axis) => t.SetPoints(points!, axis));
        c.Method("GetIndex", t => t.GetIndex());
        c.Overloaded("GetPointLine", Forms.Method(" -> Vector3 list", "get: Vector3 list -> Vector3 list"), s => s.ArgCount switch
        {
            1 => s.Return(ClassBuilder<SimpleTriangulation>.Self(s, "GetPointLine").GetPointLine()),
            2 when s.IsType<List<Vector3>>(2) =>
                s.Return(ClassBuilder<SimpleTriangulation>.Self(s, "GetPointLine").GetPointLine(s.CheckObject<List<Vector3>>(2))),
            _ => null,
        });
        c.Method("PointAtInside", Arg.Int, (t, ind) => t.PointAtInside(ind));
        c.Raw("IsIn", Forms.Method("p: Vector3, a: Vector3, b: Vector3, c: Vector3 -> bool"), s =>

        {
            if (s.ArgCount != 5) throw ScriptErrors.ArgumentCount(s.ArgCount);
            return s.Return(ClassBuilder<SimpleTriangulation>.Self(s, "IsIn").IsIn(s.CheckVector3(2), s.CheckVector3(3), s.CheckVector3(4), s.CheckVector3(5)));
        });
        c.Method("IsAngleLarge", Arg.Vector3, Arg.Vector3, Arg.Vector3, (t, a, b, dir) => t.IsAngleLarge(a, b, dir));
        c.Constructor(() => new SimpleTriangulation());
        c.StaticVar("Instance", () => SimpleTriangulation.Instance);
        c.Close();
    }
}
