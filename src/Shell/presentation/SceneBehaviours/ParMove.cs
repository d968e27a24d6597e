using System.Numerics;
using scenelib;

/// <summary>
/// Draws the particles of its object's system towards a UI target: once a target is set, the system simulates in the
/// target's space and every particle closes in on the target's origin each frame, faster while
/// <see cref="smoothTime"/> is high (from 10 on it falls by 0.2 a frame). A particle that reaches the target's plane
/// ends the effect.
/// </summary>
public sealed class ParMove : ScriptBehaviour
{
    private const float Pull = 55 * 1.5f;

    public ParticleSystem? par;
    public Particle[] arrPar = [];
    public int arrCount;
    public RectTransform? target;
    /// <summary>Set by scripts; the pull reads <see cref="smoothTime"/> alone.</summary>
    public float speed = 0.1f;
    public float smoothTime = 1;
    /// <summary>Set by the templates; the effect does not read it.</summary>
    public Animator? a;
    public Vector3 velocity;

    protected override void Awake()
    {
        par = GetComponent<ParticleSystem>();
        if (par == null) return;
        arrPar = new Particle[par.Main.MaxParticles];
        par.ParticleCollided += OnParticleCollision;
    }

    protected override void OnDestroy()
    {
        if (par != null) par.ParticleCollided -= OnParticleCollision;
    }

    /// <summary>Particles live in the target's space and collide with its plane; none clears the target and leaves the system as it is.</summary>
    public void SetTarget(RectTransform? transform)
    {
        target = transform;
        if (transform == null) return;
        var system = System;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.Custom;
        system.Main.CustomSimulationSpace = transform;
        system.Collision.SetPlane(0, transform);
    }

    public void Play()
    {
        var system = System;
        if (system.IsStopped) system.Play(withChildren: true);
    }

    public void Play(RectTransform? transform)
    {
        SetTarget(transform);
        if (transform != null) Play();
    }

    protected override void Update()
    {
        if (target == null || par == null || !par.IsPlaying) return;
        if (smoothTime >= 10) smoothTime -= 0.2f;
        if (arrPar.Length < par.Main.MaxParticles) arrPar = new Particle[par.Main.MaxParticles];
        arrCount = par.GetParticles(arrPar);
        float step = smoothTime * Time.DeltaTime * Pull;
        for (int i = 0; i < arrCount; i++) arrPar[i].Position = MoveTowards(arrPar[i].Position, step);
        par.SetParticles(arrPar, arrCount);
    }

    /// <summary>
    /// Ends the effect: its parent goes with it when the parent is a bare holder of this effect alone, so a hit never
    /// takes a panel, or anything else the effect happens to sit under, with it.
    /// </summary>
    private void OnParticleCollision(ParticleSystem system, Particle particle)
    {
        var parent = Transform.Parent;
        bool bareHolder = parent != null && parent.ChildCount == 1 && parent.SceneObject.ComponentCount == 1;
        Destroy(bareHolder ? parent!.SceneObject : SceneObject);
    }

    private ParticleSystem System => par ?? throw new InvalidOperationException($"ParMove on \"{Name}\": the object has no particle system");

    private static Vector3 MoveTowards(Vector3 position, float maxStep)
    {
        float distance = position.Length();
        if (distance <= maxStep || distance == 0) return Vector3.Zero;
        return position - position / distance * maxStep;
    }
}
