/*
 * Casts rays against box, sphere, capsule and mesh colliders and checks which one is hit, how far
 * away and with what normal. Place puts a collider at a position, and Make builds on it to give
 * the shape named in the test data. Most rays start at the origin and run along +x, so a hit
 * distance is also the x of the surface. Colliders take part as soon as they are made; no frame is
 * stepped between setup and cast.
 */
using System.Numerics;
using Engine.Tests.Core;
using scenelib;

namespace Engine.Tests.Physics;

public sealed class RaycastTests
{
    private readonly EngineFixture _engine = new();

    private static T Place<T>(string name, Vector3 position) where T : Component, new()
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }

    private static Mesh Quad()
    {
        // A unit square in the object's y–z plane, facing -x.
        var mesh = new Mesh { Vertices = [new(0, -1, -1), new(0, 1, -1), new(0, 1, 1), new(0, -1, 1)] };
        // The two triangles share the diagonal from 0 to 2, which passes through the centre where
        // the test ray strikes.
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    public static TheoryData<string, float> Shapes => new()
    {
        // Each shape centred at x = 10 on the ray's line, so the entry is 10 less its half-width along x.
        { "box", 9.5f },
        { "sphere", 9.5f },
        { "capsule", 9.5f },
        { "mesh", 10f },
    };

    /// <summary>
    /// A name other than the first three falls through to the mesh, so a new shape in the data
    /// needs its own case here.
    /// </summary>
    private static Collider Make(string shape, Vector3 at)
    {
        switch (shape)
        {
            case "box": return Place<BoxCollider>(shape, at);
            case "sphere": return Place<SphereCollider>(shape, at);
            case "capsule":
                // Lying across the ray, so it is met on its side rather than at a cap.
                var capsule = Place<CapsuleCollider>(shape, at);
                // Direction 2 is the z axis.
                capsule.Direction = 2;
                return capsule;
            default:
                var mesh = Place<MeshCollider>(shape, at);
                mesh.SharedMesh = Quad();
                return mesh;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_is_hit_at_its_surface_with_the_normal_facing_the_ray(string shape, float distance)
    {
        var collider = Make(shape, new Vector3(10, 0, 0));

        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 4);
        // Ending the ray 0.01 short of the surface must miss, as must a ray pointing away and one
        // passing 3 above the centre.
        Assert.False(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance: distance - 0.01f));
        Assert.False(scenelib.Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _));
        Assert.False(scenelib.Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void The_nearest_collider_wins_whatever_order_they_were_made_in_and_RaycastAll_lists_them_nearest_first()
    {
        // Made in the order far, near, middle, so neither creation order nor its reverse gives the
        // expected list.
        var far = Place<SphereCollider>("far", new Vector3(30, 0, 0));
        var near = Place<BoxCollider>("near", new Vector3(10, 0, 0));
        var middle = Place<CapsuleCollider>("middle", new Vector3(20, 0, 0));

        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(new Collider[] { near, middle, far }, scenelib.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX)).Select(h => h.Collider));
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_masked_out_colliders_are_passed_through()
    {
        var disabled = Place<BoxCollider>("disabled", new Vector3(2, 0, 0));
        var inactive = Place<BoxCollider>("inactive", new Vector3(4, 0, 0));
        var destroyed = Place<BoxCollider>("destroyed", new Vector3(6, 0, 0));
        var masked = Place<BoxCollider>("masked", new Vector3(8, 0, 0));
        var target = Place<BoxCollider>("target", new Vector3(10, 0, 0));
        // The four colliders before the target are each taken out in a different way. If one of
        // them still counted, it would be hit first, being nearer than x = 10.
        disabled.Enabled = false;
        inactive.SceneObject.SetActive(false);
        Object.DestroyImmediate(destroyed.SceneObject);
        masked.SceneObject.Layer = 3;

        // The mask has every bit set but bit 3, the layer of the masked box, so the ray goes on to
        // the target.
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, layerMask: ~(1 << 3)));
        Assert.Same(target, hit.Collider);
        // Without a mask layer 3 counts again, and the box at 8 is nearer than the target at 10.
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(masked, hit.Collider);

        // Enabling the collider again is enough to bring it back, now as the nearest at x = 2.
        disabled.Enabled = true;
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(disabled, hit.Collider);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_shape_does_not_hit_it()
    {
        // The origin is inside both this box, which reaches x = 2, and the ball, which reaches x =
        // 3. The ray leaves through their far sides without a hit.
        Place<BoxCollider>("around", Vector3.Zero).Size = new Vector3(4);
        Place<SphereCollider>("ball", Vector3.Zero).Radius = 3;
        var beyond = Place<BoxCollider>("beyond", new Vector3(10, 0, 0));

        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void Shapes_turn_and_scale_with_their_objects()
    {
        var box = Place<BoxCollider>("turned", new Vector3(10, 0, 0));
        box.Size = new Vector3(2);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        // Turned by 45 degrees, the box of side 2 points an edge at the ray. Half its diagonal is
        // √2, so entry is at about 8.586.
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 4);

        box.Transform.Rotation = Quaternion.Identity;
        box.Transform.LocalScale = new Vector3(3, 1, 1);
        box.Center = new Vector3(-1, 0, 0);
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        // Scale 3 stretches both the half-width, 1 to 3, and the centre's offset, -1 to -3, so the
        // face is at 10 - 3 - 3 = 4.
        Assert.Equal(10 - 3 - 3, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        var capsule = Place<CapsuleCollider>("lying", new Vector3(0, 0, 10));
        capsule.Direction = 2;
        capsule.Height = 6;
        Assert.True(scenelib.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // Height is the full length with its caps: half of 6 reaches back from z = 10 to 7.
        Assert.Equal(7, hit.Distance, 4);
    }
}
