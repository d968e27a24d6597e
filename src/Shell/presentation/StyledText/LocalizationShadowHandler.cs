using System.Diagnostics.CodeAnalysis;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>The shadow preset: gives the text's <see cref="TextPlus"/> a fresh shadow pass for the style at its current font size.</summary>
[Serializable]
// Templates set the base's fields and properties by reflection; compiled to native code, this instantiation keeps them
// only when asked.
[method: DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(StylePresetHandler<TextShadowStyle, TextShadowCN>))]
public class LocalizationShadowHandler() : StylePresetHandler<TextShadowStyle, TextShadowCN>(TextShadowStyle.none)
{
    protected override void Apply(Text target, TextShadowStyle style)
    {
        if (target.GetComponent<TextPlus>() is { } plus) plus.ReplaceShadow(new TextShadowHandler(style, target.FontSize));
    }
}
