using System.Diagnostics.CodeAnalysis;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.StyledText;

/// <summary>The colour preset: one of seven house colours; <see cref="TextColorStyle.none"/> leaves the text's colour as it is.</summary>
[Serializable]
// Templates set the base's fields and properties by reflection; compiled to native code, this instantiation keeps them
// only when asked.
[method: DynamicDependency(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties, typeof(StylePresetHandler<TextColorStyle, TextColorCN>))]
public class LocalizationColorHandler() : StylePresetHandler<TextColorStyle, TextColorCN>(TextColorStyle.none)
{
    private static readonly string[] Colors = ["#adff31FF", "#ff4e00FF", "#f5c643FF", "#ffe597FF", "#fff59fFF", "#8A8A8AFF", "#C8C8C8FF"];

    protected override void Apply(Text target, TextColorStyle style)
    {
        if ((uint)style < Colors.Length && ColorUtility.TryParseHtmlString(Colors[(int)style], out var color)) target.Color = color;
    }
}
