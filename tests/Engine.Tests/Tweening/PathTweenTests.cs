/*
 * Checks tweens that carry a transform along waypoints, and the path object that they are built
 * on. A tween puts the transform's own position in front of the given waypoints, whereas a
 * TweenPath built directly needs its start in the list. Tests that move a transform create a
 * TweenFixture first, since it resets the world, and then advance time in frames of 0.02 s.
 * Positions along a path are asked for as a share of its length.
 */
using System.Numerics;
using scenelib;
using Stagecraft.Tweening;

namespace Engine.Tests.Tweening;

public class PathTweenTests
{
    /// <summary>
    /// From the origin this makes two legs of 10, a length of 20 with the corner exactly halfway.
    /// </summary>
    private static readonly Vector3[] LShape = [new(10, 0, 0), new(10, 10, 0)];

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Open, 20 units in 2 s is 10 units a second. Closed, the way back makes it 40 units, so 20 a
    /// second: 1.8 s is 36 units, which is 6 down the last side and so at (0, 4, 0).
    /// </summary>
    public static TheoryData<bool, float, Vector3> LinearSamples => new()
    {
        // From the origin in 2 s: open along (10,0,0) and (10,10,0); closed round the square back to the origin.
        { false, 0.5f, new(5, 0, 0) },
        { false, 1f, new(10, 0, 0) },
        { false, 1.5f, new(10, 5, 0) },
        { false, 2f, new(10, 10, 0) },
        { true, 0.5f, new(10, 0, 0) },
        { true, 1.5f, new(0, 10, 0) },
        { true, 1.8f, new(0, 4, 0) },
        { true, 2f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(LinearSamples))]
    public void A_linear_path_moves_at_an_even_speed_through_its_waypoints(bool closed, float at, Vector3 expected)
    {
        var f = new TweenFixture();
        var t = new SceneObject("mover").Transform;
        t.PathTo(closed ? [new(10, 0, 0), new(10, 10, 0), new(0, 10, 0)] : LShape, 2f).SetEase(Ease.Linear).SetClosed(closed);

        f.Seconds(at);

        Near(expected, t.Position);
    }

    [Fact]
    public void The_path_starts_where_the_transform_stands_when_the_delay_ends_and_local_paths_move_the_local_position()
    {
        var f = new TweenFixture();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var t = new SceneObject("mover").Transform;
        t.SetParent(parent, worldPositionStays: false);
        var tween = t.LocalPathTo([new(10, 0, 0)], 1f).SetEase(Ease.Linear).SetDelay(0.2f);

        f.Seconds(0.1f);
        // Moves the transform while the delay of 0.2 s is still running, so a start read at
        // creation would give a different path.
        t.LocalPosition = new Vector3(0, 4, 0);
        // Now 0.7 s have passed, 0.5 s of them after the delay: halfway from (0, 4, 0) to (10, 0,
        // 0) is (5, 2, 0).
        f.Seconds(0.6f);
        Near(new Vector3(5, 2, 0), t.LocalPosition);
        // The start read at the end of the delay has become the first waypoint, ahead of the one
        // passed in.
        Assert.Equal(new Vector3(0, 4, 0), tween.Path!.Waypoints[0]);
        f.Seconds(0.5f);
        // The world position includes the parent's 100, which shows that the waypoint was taken as
        // local.
        Near(new Vector3(110, 0, 0), t.Position);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_curved_path_passes_through_every_waypoint_bending_between_them()
    {
        var path = new TweenPath([Vector3.Zero, .. LShape], PathType.CatmullRom, closed: false);

        Near(Vector3.Zero, path.PointAt(0f));
        Near(new Vector3(10, 10, 0), path.PointAt(1f));
        // The path is its own mirror image, so half its length lies on each side of the corner.
        Near(new Vector3(10, 0, 0), path.PointAt(0.5f), 0.05f);
        // Unlike the straight line, the curve swings out before the corner.
        Assert.True(path.PointAt(0.25f).Y < -0.2f, $"{path.PointAt(0.25f)} does not bend");
        // The straight legs add up to 20, so a curve through the same points must be longer.
        Assert.True(path.Length > 20f);

        // Fifty equal steps of the parameter must cover nearly equal distances, within 5 percent.
        // This fails if the parameter follows the spline's own variable instead of the length
        // travelled.
        var steps = Enumerable.Range(0, 50).Select(i => Vector3.Distance(path.PointAt(i / 50f), path.PointAt((i + 1) / 50f))).ToArray();
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.05f);
    }

    [Fact]
    public void A_closed_curve_wraps_round_and_joins_smoothly_at_its_start()
    {
        var path = new TweenPath([Vector3.Zero, new(10, 0, 0), new(10, 10, 0), new(0, 10, 0)], PathType.CatmullRom, closed: true);

        Near(path.PointAt(0f), path.PointAt(1f));
        // Outside 0..1 the parameter wraps on a closed path: 1.25 means 0.25 and -0.1 means 0.9.
        Near(path.PointAt(0.25f), path.PointAt(1.25f));
        Near(path.PointAt(0.9f), path.PointAt(-0.1f), 1e-2f);
        // Compares the directions just before and just after the seam; a dot product above 0.99
        // allows a bend of about 8 degrees.
        var arriving = Vector3.Normalize(path.PointAt(1f) - path.PointAt(0.999f));
        var leaving = Vector3.Normalize(path.PointAt(0.001f) - path.PointAt(0f));
        Assert.True(Vector3.Dot(arriving, leaving) > 0.99f, $"{arriving} {leaving}");
    }

    /// <summary>
    /// TopDown2D ignores height: the waypoint (0, 5, -10) rises by 5, yet the facing stays level
    /// along -Z. The second Full3D row takes the same path as the first and checks that the up axis
    /// stays up.
    /// </summary>
    public static TheoryData<PathMode, Vector3, Vector3, Vector3> Facings => new()
    {
        // mode, the one waypoint from the origin, the local axis that must point along the path, and where it points.
        { PathMode.Sidescroller2D, new(0, 10, 0), Vector3.UnitX, Vector3.UnitY },
        { PathMode.Sidescroller2D, new(-10, 0, 0), Vector3.UnitX, -Vector3.UnitX },
        { PathMode.TopDown2D, new(10, 0, 0), Vector3.UnitZ, Vector3.UnitX },
        { PathMode.TopDown2D, new(0, 5, -10), Vector3.UnitZ, -Vector3.UnitZ },
        { PathMode.Full3D, new(10, 0, 0), Vector3.UnitZ, Vector3.UnitX },
        { PathMode.Full3D, new(10, 0, 0), Vector3.UnitY, Vector3.UnitY },
        { PathMode.Full3D, new(0, 10, 0), Vector3.UnitZ, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void Looking_ahead_turns_the_transform_to_face_along_the_path(PathMode mode, Vector3 waypoint, Vector3 axis, Vector3 expected)
    {
        var f = new TweenFixture();
        var t = new SceneObject("mover").Transform;
        t.PathTo([waypoint], 1f, PathType.Linear, mode).SetEase(Ease.Linear).SetLookAt(0.1f);

        f.Seconds(0.5f);
        Near(expected, Vector3.Transform(axis, t.Rotation));
        // At the very end no path is left ahead to look at, and the facing must still hold.
        f.Seconds(0.5f);
        Near(expected, Vector3.Transform(axis, t.Rotation));
    }

    [Fact]
    public void Without_look_ahead_the_rotation_is_left_alone_and_at_the_end_the_facing_follows_the_last_stretch()
    {
        var f = new TweenFixture();
        var still = new SceneObject("still").Transform;
        var turned = Angles.ToQuaternion(new Vector3(0, 0, 30));
        still.Rotation = turned;
        // Has a path mode but no look-ahead, so its rotation must come through exactly unchanged.
        still.PathTo(LShape, 1f, PathType.Linear, PathMode.Sidescroller2D);
        var facing = new SceneObject("facing").Transform;
        facing.PathTo(LShape, 1f, PathType.Linear, PathMode.Sidescroller2D).SetEase(Ease.Linear).SetLookAt(0.2f);

        f.Seconds(0.4f);
        // 0.4 of the way is 2 short of the corner: the point 0.2 ahead is round it already.
        Near(Vector3.Normalize(new Vector3(2, 2, 0)), Vector3.Transform(Vector3.UnitX, facing.Rotation));
        // Both tweens are now at their end, where the last leg runs straight up.
        f.Seconds(0.6f);
        Assert.Equal(turned, still.Rotation);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, facing.Rotation));
    }

    [Fact]
    public void Bad_paths_and_settings_are_refused()
    {
        var f = new TweenFixture();
        var t = new SceneObject("mover").Transform;
        Assert.Throws<ArgumentException>(() => t.PathTo([], 1f));
        Assert.Throws<ArgumentException>(() => new TweenPath([new(float.NaN, 0, 0), Vector3.One], PathType.Linear, false));
        var tween = t.PathTo(LShape, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetLookAt(1.5f));
        // Lets the tween start; from then on its path is fixed and can no longer be closed.
        f.Frames(2);
        Assert.Throws<InvalidOperationException>(() => tween.SetClosed());
    }

    [Fact]
    public void A_path_whose_waypoints_all_coincide_stays_put()
    {
        // All distances are zero, so finding a share of the length must not divide by it, or the
        // point would come out as NaN.
        var path = new TweenPath([Vector3.One, Vector3.One, Vector3.One], PathType.CatmullRom, closed: true);
        Assert.Equal(0f, path.Length);
        Assert.Equal(Vector3.One, path.PointAt(0.5f));
    }
}
