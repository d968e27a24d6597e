/*
 * Tests whether points lie inside a polygon collider, using an L-shaped outline whose notch a
 * convex hull would wrongly include. Each point is tried on the untouched object and again after
 * the object is moved and scaled and the collider offset.
 */
using System.Numerics;
using Engine.Tests.Core;
using scenelib;

namespace Engine.Tests.Physics;

public sealed class PolygonCollider2DTests
{
    private readonly EngineFixture _engine = new();

    public static TheoryData<float, float, bool> Points => new()
    {
        { 0.5f, 0.5f, true },   // lower arm
        { 0.5f, 2.5f, true },   // upper arm
        { 2.5f, 0.5f, true },   // right arm
        { 2.5f, 2.5f, false },  // the notch of the L
        { -0.5f, 1f, false },
        { 1.5f, 3.5f, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_concave_outline_holds_its_arms_and_not_its_notch(float x, float y, bool inside)
    {
        var go = new SceneObject("l");
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(x, y)));

        // Moved, doubled in size and offset: the same local point tested in its new world place.
        go.Transform.Position = new Vector3(10, 20, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        polygon.Offset = new Vector2(1, 0);
        // The offset is added in local space, before scale and position: local (0.5, 0.5) lands at
        // (13, 21).
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(10 + 2 * (x + 1), 20 + 2 * y)));
    }

    [Fact]
    public void Fewer_than_three_points_hold_nothing_and_the_points_are_kept_as_a_copy()
    {
        var polygon = new SceneObject("p").AddComponent<PolygonCollider2D>();
        // A new collider already has an outline, and it holds the origin.
        Assert.True(polygon.OverlapPoint(Vector2.Zero));
        var points = new Vector2[] { new(0, 0), new(1, 0) };
        polygon.Points = points;
        // Changing the caller's array afterwards must not reach the collider.
        points[1] = new Vector2(5, 5);
        Assert.Equal(new Vector2(1, 0), polygon.Points[1]);
        // This point lies on the segment between the two points, yet counts as outside.
        Assert.False(polygon.OverlapPoint(new Vector2(0.5f, 0)));
    }
}
