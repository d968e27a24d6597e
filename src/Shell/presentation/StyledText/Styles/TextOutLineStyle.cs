namespace Framework.GameCore.StyledText;

/// <summary>The outline presets; distances scale with the font size.</summary>
public enum TextOutLineStyle
{
    myshBoldOutLine = 0,
    myshOutLine = 1,
    myshHeavyOutLine = 2,
    NumOutLine = 3,
    none = 4,
}
