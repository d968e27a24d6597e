/*
 * Checks polygon triangulation in the XY plane, both called directly and through the script
 * binding. Each test gets a triangulator from Get, runs the cut with GetPointLine, and only then
 * reads the triangles from GetIndex, three indices into the input points per triangle. Get hands
 * back one shared instance and empties its index list, so a result lasts only until the next Get;
 * the collection attribute keeps tests of that collection from running in parallel over such
 * state.
 */
using System.Numerics;
using Shell.Tests.Binding;

namespace Shell.Tests.Presentation;

/// <summary>Ear clipping checked by what the triangles cover: their summed area is the polygon's.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class SimpleTriangulationTests
{
    /// <summary>
    /// Reads the flat list as x, y pairs at z = 0; an odd trailing value would be dropped by the
    /// integer division.
    /// </summary>
    private static Vector3[] Xy(params float[] xy) =>
        Enumerable.Range(0, xy.Length / 2).Select(i => new Vector3(xy[2 * i], xy[2 * i + 1], 0)).ToArray();

    /// <summary>
    /// Shoelace sum over the edges, the modulo closing the last one back to point 0. Abs drops the
    /// sign, so winding does not matter here.
    /// </summary>
    private static float PolygonArea(Vector3[] p)
    {
        float twice = 0;
        for (int i = 0; i < p.Length; i++) twice += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(twice) / 2;
    }

    private static float TrianglesArea(Vector3[] p, List<int> indices)
    {
        // Each triangle counts as positive, so overlapping or flipped triangles raise the sum
        // instead of cancelling out. The concave L has area 3, and a triangle laid across its
        // notch would push the total above that.
        float sum = 0;
        for (int t = 0; t < indices.Count; t += 3)
        {
            Vector3 a = p[indices[t]], b = p[indices[t + 1]], c = p[indices[t + 2]];
            sum += MathF.Abs(Vector3.Cross(b - a, c - a).Z) / 2;
        }
        return sum;
    }

    public static TheoryData<string, float[]> Clockwise => new()
    {
        { "triangle", [0, 0, 0, 1, 1, 0] },
        { "square", [0, 0, 0, 1, 1, 1, 1, 0] },
        { "convex hexagon", [0, 0, -1, 1, 0, 2, 2, 2, 3, 1, 2, 0] },
        { "concave L", [0, 0, 0, 2, 1, 2, 1, 1, 2, 1, 2, 0] },
        { "concave arrow", [0, 0, 1, 3, 2, 0, 1, 1] },
        { "collinear corner", [0, 0, 0, 1, 0, 2, 2, 2, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Clockwise))]
    public void A_clockwise_polygon_is_cut_into_n_minus_two_triangles_covering_its_area(string name, float[] xy)
    {
        var p = Xy(xy);
        var t = SimpleTriangulation.Get(p, Vectortype.z);
        Assert.NotNull(t.GetPointLine());
        var indices = t.GetIndex();
        // The L's 6 points need 4 triangles, so 12 indices. The collinear case still counts its
        // middle point: 5 points, 9 indices.
        Assert.True(indices.Count == 3 * (p.Length - 2), name);
        Assert.All(indices, i => Assert.InRange(i, 0, p.Length - 1));
        Assert.Equal(PolygonArea(p), TrianglesArea(p, indices), 4);
    }

    [Fact]
    public void The_square_gives_its_triangles_in_polygon_order()
    {
        var t = SimpleTriangulation.Get(Xy(0, 0, 0, 1, 1, 1, 1, 0), Vectortype.z);
        var cut = t.GetPointLine();
        // The first triangle joins corner 0 to its neighbours 3 and 1; the remaining corners 1, 2,
        // 3 form the second.
        Assert.Equal([3, 0, 1, 1, 2, 3], t.GetIndex());
        Assert.Equal(Xy(0, 0, 0, 1, 1, 1, 1, 0), cut);
    }

    [Fact]
    public void A_counter_clockwise_polygon_stalls_and_reports_no_result()
    {
        // This is the unit square walked the other way round. Failure shows as a null line, an
        // empty index list and a log entry, not as an exception.
        using var log = new Core.LogCapture();
        var t = SimpleTriangulation.Get(Xy(0, 0, 1, 0, 1, 1, 0, 1), Vectortype.z);
        Assert.Null(t.GetPointLine());
        Assert.Empty(t.GetIndex());
        Assert.Contains("4", log.Messages);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void One_or_two_points_are_refused(int count)
    {
        // Get accepts the short input; the exception comes only from GetPointLine.
        var t = SimpleTriangulation.Get(Xy(0, 0, 1, 1).Take(count).ToArray(), Vectortype.z);
        Assert.Contains("at least three points", Assert.Throws<ArgumentException>(() => t.GetPointLine()).Message);
        Assert.Empty(t.GetIndex());
    }

    [Fact]
    public void No_points_give_an_empty_result_and_a_second_Get_clears_the_first()
    {
        var first = SimpleTriangulation.Get(Xy(0, 0, 0, 1, 1, 0), Vectortype.z);
        // Fills the shared index list, so the empty list after the second Get proves the clearing.
        first.GetPointLine();
        var second = SimpleTriangulation.Get([], Vectortype.z);
        Assert.Same(first, second);
        Assert.Empty(second.GetIndex());
        Assert.Equal([], second.GetPointLine());
    }

    [Fact]
    public void The_convexity_test_treats_a_zero_vector_as_no_turn()
    {
        var t = SimpleTriangulation.Get([], Vectortype.z);
        Assert.True(t.IsAngleLarge(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ));
        Assert.True(t.IsIn(new Vector3(1, 0, 0), Vector3.Zero, new Vector3(2, 0, 0), new Vector3(0, 2, 0))); // on an edge
    }

    [Fact]
    public void Scripts_triangulate_through_the_binding()
    {
        using var s = new BoundState();
        // Two triangles of three indices make 6, compared as a double because that is how the
        // script number arrives.
        Assert.Equal(6.0, s.Eval("""
            local pts = { Vector3.New(0, 0, 0), Vector3.New(0, 1, 0), Vector3.New(1, 1, 0), Vector3.New(1, 0, 0) }
            local t = SimpleTriangulation.Get(pts, Vectortype.z)
            t:GetPointLine()
            assert(rawequal(SimpleTriangulation.Instance, t))
            assert(Vectortype.IntToEnum(1) == Vectortype.y)
            return t:GetIndex().Count
            """));
    }
}
