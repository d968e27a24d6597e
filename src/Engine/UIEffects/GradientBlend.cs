namespace Stagecraft.UIEffects;

/// <summary>How a <see cref="GradientEffect"/> combines its colour with each vertex colour.</summary>
public enum GradientBlend
{
    Override,
    Add,
    Multiply,
}
