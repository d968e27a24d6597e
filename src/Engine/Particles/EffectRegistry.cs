using System.Runtime.CompilerServices;

namespace scenelib;

/// <summary>The enabled sprites, particle systems, lines and trails of one world, in the order they were enabled.</summary>
internal sealed class EffectRegistry
{
    private static readonly ConditionalWeakTable<World, EffectRegistry> PerWorld = new();

    public static EffectRegistry Current => PerWorld.GetValue(World.Current, static _ => new EffectRegistry());

    public readonly List<SpriteRenderer> Sprites = new();

    public readonly List<ParticleSystem> Systems = new();

    public readonly List<LineRenderer> Lines = new();

    public readonly List<TrailRenderer> Trails = new();
}
