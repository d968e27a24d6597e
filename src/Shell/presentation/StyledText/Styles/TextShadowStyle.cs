namespace Framework.GameCore.StyledText;

/// <summary>The shadow presets; distances scale with the font size.</summary>
public enum TextShadowStyle
{
    myshBoldShadow = 0,
    myshShadow = 1,
    myshHeavyShadow = 2,
    NumShadow = 3,
    AlphaHeavyShadow = 4,
    none = 5,
}
