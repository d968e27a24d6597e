/*
 * Stores one or two colours or gradients and lets the mode decide which of them an evaluation
 * reads. The single-value forms write the same value to the min and max fields, and the getters
 * and single modes read the max one. Copies of the struct share their gradient objects, so
 * changing a gradient's keys shows through those copies too.
 */
namespace scenelib;

/// <summary>A colour for particles: one colour, a random pick between two, or a gradient over the particle's life.</summary>
[Serializable]
public struct MinMaxGradient
{
    public MinMaxGradientMode Mode;
    public Color ColorMin;
    public Color ColorMax;
    public Gradient? GradientMin;
    public Gradient? GradientMax;

    public MinMaxGradient(Color color)
    {
        Mode = MinMaxGradientMode.Color;
        ColorMin = ColorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        Mode = MinMaxGradientMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public MinMaxGradient(Gradient gradient)
    {
        Mode = MinMaxGradientMode.Gradient;
        GradientMin = GradientMax = gradient ?? throw new ArgumentNullException(nameof(gradient));
    }

    public MinMaxGradient(Gradient min, Gradient max)
    {
        Mode = MinMaxGradientMode.TwoGradients;
        GradientMin = min ?? throw new ArgumentNullException(nameof(min));
        GradientMax = max ?? throw new ArgumentNullException(nameof(max));
    }

    public Color Color
    {
        readonly get => ColorMax;
        set { Mode = MinMaxGradientMode.Color; ColorMin = ColorMax = value; }
    }

    public Gradient? Gradient
    {
        readonly get => GradientMax;
        // Null is accepted here, unlike in the constructor, and evaluates to white.
        set { Mode = MinMaxGradientMode.Gradient; GradientMin = GradientMax = value; }
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);

    public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);

    /// <summary>
    /// The single modes ignore random. With two colours, a random of 0.25 lands a quarter of the
    /// way from min to max; with two gradients, each is first evaluated at time, then random blends
    /// the results.
    /// </summary>
    public readonly Color Evaluate(float time, float random = 0.5f) => Mode switch
    {
        MinMaxGradientMode.Color => ColorMax,
        MinMaxGradientMode.TwoColors => Color.LerpUnclamped(ColorMin, ColorMax, random),
        MinMaxGradientMode.Gradient => GradientMax?.Evaluate(time) ?? Color.White,
        _ => Color.LerpUnclamped(GradientMin?.Evaluate(time) ?? Color.White, GradientMax?.Evaluate(time) ?? Color.White, random),
    };
}
