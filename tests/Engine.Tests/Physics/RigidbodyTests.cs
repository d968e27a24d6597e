/*
 * Steps rigid bodies through the engine's fixed updates and compares velocity and position with
 * closed formulas. Tests advance by frames, then read how many fixed steps really ran and use that
 * number in the formula, so they do not depend on an exact match between frames and steps.
 */
using System.Numerics;
using Engine.Tests.Core;
using scenelib;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    private readonly EngineFixture _engine = new();

    /// <summary>
    /// Rounded before the cast, since a float quotient just under a whole number would otherwise
    /// lose a step.
    /// </summary>
    private int FixedSteps => (int)MathF.Round(Time.FixedTime / Time.FixedDeltaTime);

    private static Rigidbody Body(string name = "body") => new SceneObject(name).AddComponent<Rigidbody>();

    [Fact]
    public void Gravity_accelerates_the_body_on_every_fixed_step_and_the_position_follows_the_new_velocity()
    {
        var body = Body();
        _engine.Frames(51);
        int n = FixedSteps;
        float dt = Time.FixedDeltaTime, g = 9.81f;

        Assert.InRange(n, 49, 51);
        Assert.Equal(-g * dt * n, body.Velocity.Y, 3);
        // Velocity is updated before position, so step k moves the body by k·g·dt². The sum over n
        // steps is n(n + 1)/2: for 3 steps, 1 + 2 + 3 = 6.
        Assert.Equal(-g * dt * dt * n * (n + 1) / 2, body.Transform.Position.Y, 3);
        Assert.Equal(0, body.Transform.Position.X);
    }

    [Fact]
    public void A_force_acts_for_one_step_divided_by_the_mass_while_kinematic_and_gravity_free_bodies_keep_still()
    {
        var pushed = Body("pushed");
        pushed.UseGravity = false;
        pushed.Mass = 2;
        pushed.AddForce(new Vector3(10, 0, 0));
        var kinematic = Body("kinematic");
        kinematic.IsKinematic = true;
        kinematic.Velocity = new Vector3(5, 0, 0);
        kinematic.AddForce(new Vector3(10, 0, 0));

        _engine.Frames(11);
        int n = FixedSteps;
        float dt = Time.FixedDeltaTime;

        Assert.Equal(10f / 2 * dt, pushed.Velocity.X, 5);
        // The force gives its velocity in the first step, and that velocity then carries the body
        // through all n steps.
        Assert.Equal(10f / 2 * dt * dt * n, pushed.Transform.Position.X, 4);
        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);

        // The force taken while kinematic was dropped, not saved up for later.
        kinematic.IsKinematic = false;
        kinematic.UseGravity = false;
        _engine.Frames(1);
        Assert.Equal(5f, kinematic.Velocity.X);
    }

    [Fact]
    public void Drag_slows_the_body_and_a_mass_that_is_not_positive_is_refused()
    {
        var body = Body();
        body.UseGravity = false;
        body.Drag = 1;
        body.Velocity = new Vector3(1, 0, 0);
        _engine.Frames(11);
        // Each step divides the velocity by 1 + drag·dt, here with drag 1.
        Assert.Equal(MathF.Pow(1 / (1 + Time.FixedDeltaTime), FixedSteps), body.Velocity.X, 4);

        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = bad);
        // A refused value leaves the old mass in place.
        Assert.Equal(1, body.Mass);
    }
}
