/*
 * Moves a character controller against box colliders and checks where it stops, which collision
 * flags it returns and whether it is grounded. Boxes are given by centre and full size, so a
 * blocking face lies half a size from the centre. The controller's centre then rests one radius
 * from a wall, or half its height above the ground.
 */
using System.Numerics;
using Engine.Tests.Core;
using scenelib;

namespace Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own engine.
    /// </summary>
    private readonly EngineFixture _engine = new();

    private static CharacterController Controller(Vector3 at)
    {
        var go = new SceneObject("player");
        go.Transform.Position = at;
        return go.AddComponent<CharacterController>();
    }

    private static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var go = new SceneObject(name);
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void A_move_into_a_wall_stops_at_its_face_and_slides_along_it()
    {
        Box("wall", new Vector3(3, 0, 0), new Vector3(2, 10, 20));
        var player = Controller(Vector3.Zero);

        // The wall's near face is at x = 3 - 1 = 2. Only the x part of the move is cut short; the
        // z part is kept in full.
        var flags = player.Move(new Vector3(5, 0, 3));

        Assert.Equal(CollisionFlags.Sides, flags);
        Assert.Equal(2 - player.Radius, player.Transform.Position.X, 3);
        Assert.Equal(3, player.Transform.Position.Z, 3);
        Assert.False(player.IsGrounded);
    }

    [Fact]
    public void Falling_onto_the_ground_stops_on_it_and_reports_it_grounded_and_a_trigger_does_not_block()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // Spans y 2.5 to 3.5, right in the path of the fall from 5.
        Box("trigger", new Vector3(0, 3, 0), new Vector3(4, 1, 4)).IsTrigger = true;
        var player = Controller(new Vector3(0, 5, 0));

        var flags = player.Move(new Vector3(1, -10, 0));

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(player.IsGrounded);
        Assert.Equal(player.Height / 2, player.Transform.Position.Y, 3);
        Assert.Equal(1, player.Transform.Position.X, 3);

        player.Move(new Vector3(0, 2, 0));
        Assert.False(player.IsGrounded);
    }

    [Fact]
    public void A_corner_stops_both_ways_and_a_fast_move_does_not_pass_through_a_thin_wall()
    {
        Box("east", new Vector3(3, 0, 0), new Vector3(2, 10, 20));
        Box("north", new Vector3(0, 0, 3), new Vector3(20, 10, 2));
        var player = Controller(Vector3.Zero);
        player.Move(new Vector3(4, 0, 4));
        // Both near faces are at 2, less a radius of 0.5.
        Assert.Equal(new Vector2(1.5f, 1.5f), new Vector2(player.Transform.Position.X, player.Transform.Position.Z));

        Box("thin", new Vector3(-3, 0, 0), new Vector3(0.1f, 10, 20));
        // The move is 50 long and the wall 0.1 thick, so testing the end position alone would miss
        // it. The near face is at -2.95.
        player.Move(new Vector3(-50, 0, 0));
        Assert.Equal(-3 + 0.05f + player.Radius, player.Transform.Position.X, 3);
    }
}
