using System.Numerics;

namespace scenelib;

/// <summary>
/// Emits, moves and ages particles on the scene's game time (times <see cref="MainModule.SimulationSpeed"/>), in the
/// update pass. Each cycle lasts <see cref="MainModule.Duration"/>; a non-looping system stops emitting after one and
/// stops once its last particle dies. Drawn as textured quads by <see cref="EffectsRenderer"/>.
/// </summary>
public sealed partial class ParticleSystem : ScriptBehaviour
{
    private const float Gravity = 9.81f;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private Random _random = new(0);
    private float _time;
    private float _emitCarry;
    private bool _playing;
    private bool _paused;
    private bool _emitting;
    private bool _playedOnAwake;

    // A template writes each module as an object of its settings; code changes the live module in place.
    [TemplateField] public MainModule Main { get; private set; } = new();
    [TemplateField] public EmissionModule Emission { get; private set; } = new();
    [TemplateField] public ShapeModule Shape { get; private set; } = new();
    [TemplateField] public VelocityOverLifetimeModule VelocityOverLifetime { get; private set; } = new();
    [TemplateField] public ColorOverLifetimeModule ColorOverLifetime { get; private set; } = new();
    [TemplateField] public SizeOverLifetimeModule SizeOverLifetime { get; private set; } = new();
    [TemplateField] public CollisionModule Collision { get; private set; } = new();

    /// <summary>The image each particle shows; white squares without one.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Seeds the system's random numbers, so a run can be repeated.</summary>
    public int RandomSeed
    {
        set => _random = new Random(value);
    }

    /// <summary>Raised when a particle touches a collision plane, with the particle as it was then.</summary>
    public event Action<ParticleSystem, Particle>? ParticleCollided;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsEmitting => _playing && _emitting;

    /// <summary>Not playing, and no particle left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            if (ps._paused) { ps._paused = false; return; }
            if (ps._playing) return;
            if (!ps._emitting) { ps._time = 0f; ps._emitCarry = 0f; }
            ps._playing = true;
            ps._emitting = true;
        });
    }

    /// <summary>Stops emitting; live particles run out their lives, or vanish when <paramref name="clear"/> is set.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, ps =>
        {
            ps._emitting = false;
            ps._paused = false;
            if (clear) { ps._count = 0; ps._playing = false; }
        });
    }

    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => { if (ps._playing) ps._paused = true; });

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, Main.MaxParticles - _count);
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        for (int i = 0; i < count; i++) EmitOne();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(buffer.Length, _count);
        Array.Copy(_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        count = Math.Clamp(count, 0, Math.Min(buffer.Length, Main.MaxParticles));
        EnsureCapacity(count);
        Array.Copy(buffer, _particles, count);
        _count = count;
    }

    /// <summary>Runs the simulation forward by <paramref name="seconds"/> of system time at once.</summary>
    public void Simulate(float seconds)
    {
        if (!float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Simulate takes a finite number of seconds.");
        if (seconds > 0f) Step(seconds);
    }

    protected override void OnEnable()
    {
        EffectRegistry.Current.Systems.Add(this);
        if (Main.PlayOnAwake && !_playedOnAwake)
        {
            _playedOnAwake = true;
            Play(withChildren: false);
        }
    }

    protected override void OnDisable() => EffectRegistry.Current.Systems.Remove(this);

    protected override void Update()
    {
        if (!_playing || _paused) return;
        Step(scenelib.Time.DeltaTime * Main.SimulationSpeed);
    }

    private void Step(float dt)
    {
        // Age first, so particles born in this step start their lives now.
        Age(dt);
        float from = _time, to = _time + dt;
        float delay = Main.StartDelay, duration = Main.Duration, cycleEnd = duration + delay;
        if (_emitting) EmitBetween(from, to);
        if (to < cycleEnd) _time = to;
        else if (!Main.Loop) { _time = cycleEnd; _emitting = false; }
        else
        {
            // The step ran into later cycles: the whole ones are emitted at once, then the part of the last one,
            // so a short cycle or a long step costs the same as one cycle.
            double past = (double)to - cycleEnd;
            double wholeCycles = Math.Floor(past / duration);
            float rest = (float)(past % duration);
            if (_emitting && wholeCycles > 0) EmitWholeCycles(wholeCycles);
            if (_emitting && rest > 0f) EmitBetween(delay, delay + rest);
            _time = delay + rest;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>Emits what falls between two times of the current cycle.</summary>
    private void EmitBetween(float from, float to)
    {
        if (!Emission.Enabled) return;
        float delay = Main.StartDelay;
        float a = MathF.Max(from, delay), b = MathF.Min(to, Main.Duration + delay);
        if (b > a) EmitAtRate(Emission.RateOverTime.Evaluate((a - delay) / Main.Duration, (float)_random.NextDouble()) * (b - a));
        foreach (var burst in Emission.Bursts)
        {
            float at = delay + burst.Time;
            if (at >= from && at < to && (at > from || from == 0f || from == delay)) Emit(burst.Count);
        }
    }

    /// <summary>Emits <paramref name="cycles"/> full cycles: each one's rate from its start, and each of its bursts.</summary>
    private void EmitWholeCycles(double cycles)
    {
        if (!Emission.Enabled) return;
        EmitAtRate(Emission.RateOverTime.Evaluate(0f, (float)_random.NextDouble()) * (double)Main.Duration * cycles);
        foreach (var burst in Emission.Bursts)
            if (burst.Time < Main.Duration) Emit((int)Math.Min(burst.Count * cycles, int.MaxValue));
    }

    /// <summary>Adds <paramref name="particles"/> to what is owed and emits its whole part; what does not fit under the limit is dropped.</summary>
    private void EmitAtRate(double particles)
    {
        double owed = _emitCarry + particles;
        int room = Main.MaxParticles - _count;
        if (!(owed < room)) { Emit(room); _emitCarry = 0f; return; }
        int whole = (int)owed;
        _emitCarry = (float)(owed - whole);
        Emit(whole);
    }

    private void EmitOne()
    {
        float fraction = Main.Duration > 0 ? Math.Clamp((_time - Main.StartDelay) / Main.Duration, 0f, 1f) : 0f;
        float r() => (float)_random.NextDouble();
        float lifetime = MathF.Max(0f, Main.StartLifetime.Evaluate(fraction, r()));
        var (offset, direction) = ShapePoint();
        var p = new Particle
        {
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
            StartSize = Main.StartSize.Evaluate(fraction, r()),
            StartColor = Main.StartColor.Evaluate(fraction, r()),
            Rotation = Main.StartRotation.Evaluate(fraction, r()),
            RandomValue = r(),
        };
        float speed = Main.StartSpeed.Evaluate(fraction, r());
        var velocity = direction * speed;
        switch (Main.SimulationSpace)
        {
            case ParticleSystemSimulationSpace.Local:
                p.Position = offset;
                p.Velocity = velocity;
                break;
            case ParticleSystemSimulationSpace.World:
                p.Position = Transform.TransformPoint(offset);
                p.Velocity = Transform.TransformDirection(velocity);
                break;
            default:
                var space = Main.CustomSimulationSpace;
                var world = Transform.TransformPoint(offset);
                var worldVelocity = Transform.TransformDirection(velocity);
                p.Position = space == null ? world : space.InverseTransformPoint(world);
                p.Velocity = space == null ? worldVelocity : space.InverseTransformDirection(worldVelocity);
                break;
        }
        _particles[_count++] = p;
    }

    private (Vector3 Offset, Vector3 Direction) ShapePoint()
    {
        if (!Shape.Enabled) return (Vector3.Zero, Vector3.UnitY);
        float angle = (float)(_random.NextDouble() * Math.PI * 2);
        switch (Shape.ShapeType)
        {
            case ParticleSystemShapeType.Circle:
            {
                var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                return (dir * Shape.Radius * (float)_random.NextDouble(), dir);
            }
            case ParticleSystemShapeType.Sphere:
            {
                float z = (float)(_random.NextDouble() * 2 - 1);
                float ring = MathF.Sqrt(1 - z * z);
                var dir = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
                return (dir * Shape.Radius * (float)_random.NextDouble(), dir);
            }
            default:
            {
                float tilt = Shape.Angle * MathF.PI / 180f * (float)_random.NextDouble();
                var dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(angle), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(angle));
                var start = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Shape.Radius * (float)_random.NextDouble();
                return (start, dir);
            }
        }
    }

    private void Age(float dt)
    {
        var collide = Collision.Enabled && Collision.PlaneCount > 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) { RemoveAt(i--); continue; }
            if (Main.GravityModifier != 0f) p.Velocity.Y -= Gravity * Main.GravityModifier * dt;
            var extra = Vector3.Zero;
            if (VelocityOverLifetime.Enabled)
            {
                float age = p.Age01;
                extra = new Vector3(VelocityOverLifetime.X.Evaluate(age, p.RandomValue), VelocityOverLifetime.Y.Evaluate(age, p.RandomValue),
                    VelocityOverLifetime.Z.Evaluate(age, p.RandomValue)) * VelocityOverLifetime.SpeedModifier;
            }
            var before = p.Position;
            p.Position += (p.Velocity + extra) * dt;
            if (collide && Collides(before, p))
            {
                var hit = p;
                p.RemainingLifetime -= p.StartLifetime * Math.Clamp(Collision.LifetimeLoss, 0f, 1f);
                ParticleCollided?.Invoke(this, hit);
                if (i < _count && _particles[i].RemainingLifetime <= 0f) RemoveAt(i--);
            }
        }
    }

    private bool Collides(Vector3 before, in Particle p)
    {
        float radius = CurrentSize(p) * 0.5f * Collision.RadiusScale;
        foreach (var plane in Collision.Planes)
        {
            if (plane == null) continue;
            var a = ToWorld(before);
            var b = ToWorld(p.Position);
            var normal = plane.TransformDirection(Vector3.UnitY);
            float da = Vector3.Dot(a - plane.Position, normal), db = Vector3.Dot(b - plane.Position, normal);
            if (MathF.Sign(da) != MathF.Sign(db) || MathF.Abs(db) <= radius) return true;
        }
        return false;
    }

    /// <summary>A point of the simulation space in world space.</summary>
    public Vector3 ToWorld(Vector3 simulationPoint) => Vector3.Transform(simulationPoint, SimulationToWorld);

    /// <summary>From the simulation space to world space.</summary>
    public Matrix4x4 SimulationToWorld => Main.SimulationSpace switch
    {
        ParticleSystemSimulationSpace.Local => Transform.LocalToWorldMatrix,
        ParticleSystemSimulationSpace.World => Matrix4x4.Identity,
        _ => Main.CustomSimulationSpace is { } space && space != null ? space.LocalToWorldMatrix : Matrix4x4.Identity,
    };

    /// <summary>A particle's size now, with the size-over-lifetime factor.</summary>
    public float CurrentSize(in Particle p) =>
        SizeOverLifetime.Enabled ? p.StartSize * SizeOverLifetime.Size.Evaluate(p.Age01, p.RandomValue) : p.StartSize;

    /// <summary>A particle's colour now, with the colour-over-lifetime gradient.</summary>
    public Color CurrentColor(in Particle p) =>
        ColorOverLifetime.Enabled ? p.StartColor * ColorOverLifetime.Color.Evaluate(p.Age01, p.RandomValue) : p.StartColor;

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    private void RemoveAt(int i)
    {
        _count--;
        if (i < _count) Array.Copy(_particles, i + 1, _particles, i, _count - i);
    }

    private void EnsureCapacity(int n)
    {
        if (n > _particles.Length) Array.Resize(ref _particles, Math.Clamp(_particles.Length * 2, n, Math.Max(n, Main.MaxParticles)));
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren) { action(this); return; }
        foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) action(ps);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _particles = new Particle[16];
        _count = 0;
        _random = new Random(0);
        _playing = _paused = _emitting = _playedOnAwake = false;
        Main = Main.Clone();
        Emission = Emission.Clone();
        Shape = Shape.Clone();
        VelocityOverLifetime = VelocityOverLifetime.Clone();
        ColorOverLifetime = ColorOverLifetime.Clone();
        SizeOverLifetime = SizeOverLifetime.Clone();
        Collision = Collision.Clone();
        ParticleCollided = null;
    }
}
