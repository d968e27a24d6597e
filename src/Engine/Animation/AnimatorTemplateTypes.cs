using System.Runtime.CompilerServices;

namespace scenelib;

/// <summary>Makes the animator known to templates by its type name when the engine loads.</summary>
internal static class AnimatorTemplateTypes
{
#pragma warning disable CA2255 // templates may be read before any animation code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => TemplateComponentTypes.Register(typeof(Animator));
}
