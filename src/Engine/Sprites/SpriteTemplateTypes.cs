using System.Runtime.CompilerServices;

namespace scenelib;

/// <summary>Makes the sprite components known to templates by their type names when the engine loads.</summary>
internal static class SpriteTemplateTypes
{
#pragma warning disable CA2255 // templates may be read before any sprite code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => TemplateComponentTypes.Register(typeof(SpriteRenderer));
}
