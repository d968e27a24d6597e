/*
 * Passes a fixed list of component types to TemplateComponentTypes from a module initializer,
 * which the runtime runs by itself, so nothing has to call Register.
 */
using System.Runtime.CompilerServices;

namespace scenelib.UI;

/// <summary>Makes the UI components known to templates by their type names when the engine loads.</summary>
internal static class UITemplateTypes
{
#pragma warning disable CA2255 // templates may be read before any UI code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Only the types listed here are registered by this method; a new component is not picked
        // up by being declared.
        Type[] types =
        [
            typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(Camera),
            typeof(Image), typeof(RawImage), typeof(Text), typeof(Button), typeof(GraphicRaycaster), typeof(Shadow), typeof(Outline), typeof(RectMask),
            typeof(HorizontalLayoutGroup), typeof(VerticalLayoutGroup), typeof(GridLayoutGroup), typeof(ContentSizeFitter), typeof(LayoutElement),
        ];
        foreach (var type in types) TemplateComponentTypes.Register(type);
    }
}
