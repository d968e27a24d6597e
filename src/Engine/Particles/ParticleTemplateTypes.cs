using System.Runtime.CompilerServices;

namespace scenelib;

/// <summary>Makes the particle system known to templates by its type name when the engine loads.</summary>
internal static class ParticleTemplateTypes
{
#pragma warning disable CA2255 // templates may be read before any particle code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => TemplateComponentTypes.Register(typeof(ParticleSystem));
}
