namespace scenelib;

/// <summary>The space particle positions are kept in.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>The system's own transform: particles move with it.</summary>
    Local,
    /// <summary>World space: particles stay where they were emitted.</summary>
    World,
    /// <summary>The space of <see cref="ParticleSystem.MainModule.CustomSimulationSpace"/>.</summary>
    Custom,
}
