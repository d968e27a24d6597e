/*
 * Feeds a fixed list of component types to TemplateComponentTypes from a module initializer, so
 * the runtime triggers the registration and no caller has to.
 */
using System.Runtime.CompilerServices;
using Framework.GameCore.Utils;
using scenelib;

namespace Framework.GameCore.UI;

/// <summary>Makes the shell's own panel and text components known to templates by their type names.</summary>
internal static class PresentationTemplateTypes
{
#pragma warning disable CA2255 // the packaged templates may be read before any shell code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Only what is listed gets registered by the loop below, so a new component type needs its
        // own entry.
        Type[] types =
        [
            typeof(LanguageSingle), typeof(EventTriggerListener), typeof(PopUpPanel),
            typeof(HotfixLoad.LoadUIProxy), typeof(HotfixLoad.SubLoadUIProxy), typeof(HotfixLoad.SubGameLoader), typeof(HotfixLoad.UpdateAlert),
        ];
        foreach (var type in types) TemplateComponentTypes.Register(type);
    }
}
