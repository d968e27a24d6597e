/*
 * Values index LocalizationColorHandler's Colors table; none, at 7, lies past its end, so Apply
 * changes nothing.
 */
namespace Framework.GameCore.StyledText;

/// <summary>The colour presets.</summary>
public enum TextColorStyle
{
    green = 0,
    red = 1,
    DeepYellow = 2,
    lightYellow = 3,
    forgeTime = 4,
    gray = 5,
    lightGray = 6,
    none = 7,
}
