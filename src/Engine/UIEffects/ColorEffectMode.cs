namespace Stagecraft.UIEffects;

/// <summary>How a <see cref="ColorEffect"/> mixes its colour into the graphic's vertices, scaled by the factor.</summary>
public enum ColorEffectMode
{
    Multiply,
    /// <summary>Replaces red, green and blue (alpha stays).</summary>
    Fill,
    Add,
    Subtract,
}
