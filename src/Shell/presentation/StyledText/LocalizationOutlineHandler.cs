using System.Diagnostics.CodeAnalysis;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>The outline preset: gives the text's <see cref="TextPlus"/> a fresh outline pass for the style at its current font size.</summary>
[Serializable]
// Templates set the base's fields and properties by reflection; compiled to native code, this instantiation keeps them
// only when asked.
[method: DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(StylePresetHandler<TextOutLineStyle, TextOutLineCN>))]
public class LocalizationOutlineHandler() : StylePresetHandler<TextOutLineStyle, TextOutLineCN>(TextOutLineStyle.none)
{
    protected override void Apply(Text target, TextOutLineStyle style)
    {
        if (target.GetComponent<TextPlus>() is { } plus) plus.ReplaceOutline(new TextOutlineHandler(style, target.FontSize));
    }
}
