/*
 * Drives particle systems through simulated time and checks how many particles live, where they
 * are and which play state the system reports. Each test creates a TweenFixture first, builds its
 * systems with the System helper, then advances the clock with Frames or Seconds. Expected counts
 * follow from rate, lifetime, burst times and the particle limit, and ranges are used where a
 * birth or death may fall on either side of a frame.
 */
using System.Numerics;
using scenelib;
using Engine.Tests.Tweening;

namespace Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a system that wakes only after its settings are in place, since the object is
    /// inactive until the end. The setup callback runs after the helper's own defaults and can
    /// override them, as the tests with other lifetimes do.
    /// </summary>
    private static ParticleSystem System(Action<ParticleSystem>? setup = null, string name = "fx")
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var ps = so.AddComponent<ParticleSystem>();
        ps.Main.StartSpeed = 0f;
        ps.Main.StartLifetime = 1f;
        ps.Shape.Enabled = false;
        setup?.Invoke(ps);
        so.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_steady_rate_fills_up_to_rate_times_lifetime()
    {
        var f = new TweenFixture();
        var ps = System();
        Assert.True(ps.IsPlaying);
        // At the default rate of 10 a second, half a second gives 5. After 2 s the one-second
        // lifetime holds the count near 10 x 1.
        f.Seconds(0.5f);
        Assert.Equal(5, ps.ParticleCount);
        f.Seconds(1.5f);
        Assert.InRange(ps.ParticleCount, 9, 10);
        // Double speed turns 0.25 s of frames into 0.5 s of simulation, again about 5 particles.
        var fast = System(p => p.Main.SimulationSpeed = 2f);
        f.Seconds(0.25f);
        Assert.InRange(fast.ParticleCount, 4, 5);
    }

    [Fact]
    public void A_burst_of_a_one_shot_system_dies_out_and_the_system_stops()
    {
        var f = new TweenFixture();
        var ps = System(p =>
        {
            p.Main.Loop = false;
            p.Main.Duration = 1f;
            p.Main.StartLifetime = 0.5f;
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.2f, 3)];
        });
        f.Frames(1);
        Assert.Equal(5, ps.ParticleCount);
        // The first five live from 0 to 0.5 s, the next three from 0.2 to 0.7 s. So both groups
        // are alive just after 0.2 s, only the three at about 0.6 s, and none once the 1 s
        // duration has passed.
        f.Seconds(0.2f);
        Assert.Equal(8, ps.ParticleCount);
        f.Seconds(0.4f);
        Assert.Equal(3, ps.ParticleCount);
        f.Seconds(0.5f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void The_particle_limit_caps_emission_and_stop_and_clear_end_it()
    {
        var f = new TweenFixture();
        var ps = System(p => { p.Main.MaxParticles = 20; p.Emission.RateOverTime = 1000f; p.Main.StartLifetime = 10f; });
        f.Seconds(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        // Raising the limit gives room for more, so a count that stays at 20 shows that Stop ended
        // the emission and not the cap. The 10 s lifetime rules out deaths.
        ps.Main.MaxParticles = 50;
        f.Seconds(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        f.Frames(1);
        Assert.True(ps.IsStopped);
        ps.Play();
        f.Seconds(0.1f);
        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_and_play_with_children_starts_the_children()
    {
        var f = new TweenFixture();
        // With play-on-awake off in both, only the parent's Play can start the child.
        var parent = System(p => p.Main.PlayOnAwake = false, "parent");
        var child = System(p => p.Main.PlayOnAwake = false, "child");
        child.Transform.SetParent(parent.Transform);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        f.Seconds(0.3f);
        parent.Pause();
        // Only 0.6 s are simulated in all, less than the 1 s lifetime, so no particle dies and the
        // count can only grow after the resume.
        int count = child.ParticleCount;
        f.Seconds(0.3f);
        Assert.Equal(count, child.ParticleCount);
        Assert.True(child.IsPaused);
        parent.Play();
        f.Seconds(0.3f);
        Assert.True(child.ParticleCount > count);
    }

    [Fact]
    public void Colour_over_lifetime_and_velocity_over_lifetime_shape_each_particle()
    {
        var f = new TweenFixture();
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.White, 0), new GradientColorKey(Color.Red, 1)], [new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1)]);
        var ps = System(p =>
        {
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts = [new ParticleBurst(0f, 1)];
            p.Main.StartLifetime = 1f;
            p.Main.StartColor = new Color(1, 1, 1, 0.8f);
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.Color = fade;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.X = 10f;
        });
        f.Frames(1);
        f.Seconds(0.5f);
        var buffer = new Particle[4];
        Assert.Equal(1, ps.GetParticles(buffer));
        var color = ps.CurrentColor(buffer[0]);
        // Halfway through life the gradient's alpha is 0.5, multiplied by the start alpha 0.8;
        // green is halfway from white's 1 to red's 0.
        Assert.Equal(0.4f, color.A, 2);
        Assert.Equal(0.5f, color.G, 2);
        Assert.Equal(5f, buffer[0].Position.X, 1);

        // GetParticles filled a copy, so the edit takes effect only through SetParticles. The
        // velocity acts on x alone, so y must still be 7 a frame later.
        buffer[0].Position = new Vector3(0, 7, 0);
        ps.SetParticles(buffer, 1);
        f.Frames(1);
        ps.GetParticles(buffer);
        Assert.Equal(7f, buffer[0].Position.Y, 3);
    }

    [Fact]
    public void Crossing_a_collision_plane_raises_the_hook_and_costs_life()
    {
        var f = new TweenFixture();
        var plane = new SceneObject("floor").Transform;
        var hits = new List<Particle>();
        var ps = System(p =>
        {
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Main.StartSpeed = -10f;
            p.Main.StartSize = 0.1f;
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts = [new ParticleBurst(0f, 2)];
            p.Collision.Enabled = true;
            p.Collision.LifetimeLoss = 1f;
            p.Collision.SetPlane(0, plane);
        });
        ps.ParticleCollided += (_, particle) => hits.Add(particle);
        // Moved before the first frame, so the burst starts at height 1. At 10 units a second it
        // has fallen about 0.6 by the first check and passes the plane near 0.1 s; a lifetime loss
        // of 1 then kills each particle on its hit.
        ps.Transform.Position = new Vector3(0, 1, 0);
        f.Seconds(0.06f);
        Assert.Empty(hits);
        Assert.Equal(2, ps.ParticleCount);
        f.Seconds(0.1f);
        Assert.Equal(2, hits.Count);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        _ = new TweenFixture();
        var ps = System();
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Main.Duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Main.SimulationSpeed = -1f);
        // Assert.Throws wants the exact type, so this one must be a plain ArgumentException, not
        // the out-of-range subclass the other settings raise.
        Assert.Throws<ArgumentException>(() => ps.Emission.Bursts = [new ParticleBurst(-1f, 3)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Collision.SetPlane(6, null));
    }
}
