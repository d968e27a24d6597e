namespace Framework.GameCore.TextEffects;

/// <summary>How <see cref="TextEffect"/> colours each glyph from top to bottom.</summary>
public enum GradientType
{
    OneColor = 0,
    TwoColor = 1,
    ThreeColor = 2,
}
