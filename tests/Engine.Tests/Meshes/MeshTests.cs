using System.Numerics;
using Engine.Tests.Core;
using scenelib;

namespace Engine.Tests.Meshes;

public sealed class MeshTests
{
    private readonly EngineFixture _engine = new();

    private static Mesh Triangle()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 4, -2)] };
        mesh.Triangles = [0, 1, 2];
        return mesh;
    }

    [Fact]
    public void Setting_vertices_recalculates_the_bounds_and_the_lists_are_copies_both_ways()
    {
        var mesh = Triangle();
        Assert.Equal(new Bounds(new Vector3(1, 2, -1), new Vector3(2, 4, 2)), mesh.Bounds);

        var read = mesh.Vertices;
        read[0] = new Vector3(100);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
    }

    [Fact]
    public void Lists_that_do_not_fit_the_vertices_are_refused_and_the_mesh_keeps_what_it_had()
    {
        var mesh = Triangle();
        mesh.Uv = [new(0, 0), new(1, 0), new(0, 1)];

        Assert.Contains("outside the 3 vertices", Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]).Message);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, -1, 2]);
        Assert.Throws<ArgumentException>(() => mesh.Uv = [new(0, 0)]);
        Assert.Throws<ArgumentException>(() => mesh.Colors = [Color.White, Color.White]);
        Assert.Contains("too few", Assert.Throws<ArgumentException>(() => mesh.Vertices = [Vector3.Zero, Vector3.One]).Message);

        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(3, mesh.Uv.Length);
        Assert.Equal(3, mesh.VertexCount);
    }

    [Fact]
    public void Clear_empties_the_mesh_so_new_vertices_of_any_count_can_follow()
    {
        var mesh = Triangle();
        mesh.Clear();
        mesh.Vertices = [Vector3.One];
        Assert.Empty(mesh.Triangles);
        Assert.Equal(new Bounds(Vector3.One, Vector3.Zero), mesh.Bounds);
    }
}
